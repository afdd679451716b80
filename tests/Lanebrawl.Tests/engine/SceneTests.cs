/*
 * Checks when scenes load and what outlives a load. The constructor gives the world two scenes,
 * splash at index 0 and game at index 1, and the game scene makes a Keeper that survives loads and
 * a Local that does not. Both report through static fields, since the scene builders create them
 * anew at each load: _wakes counts Keepers, and Order lists the wakes, destructions and loads as
 * they happen. The constructor resets these fields, as they would otherwise carry over from one
 * test to the next.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class SceneTests : EngineFixture
{
    private static int _wakes;
    private static readonly List<string> Order = new();

    private class Keeper : Component
    {
        public static Keeper? Instance;
        protected internal override void Awake()
        {
            _wakes++;
            // A later copy has been counted already, but leaves the slot alone and asks for its
            // own destruction. Returning here keeps it from being marked persistent.
            if (Instance is not null && Instance != this) { Destroy(gameObject); return; }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
    }

    private class Local : Component
    {
        protected internal override void Awake() => Order.Add("wake");
        protected internal override void OnDestroy() => Order.Add("destroy");
    }

    public SceneTests()
    {
        Keeper.Instance = null;
        _wakes = 0;
        Order.Clear();
        World.Scenes.SetBuildList(new ISceneSource[]
        {
            new SceneBuilder("splash", w => new GameObject("logo")),
            new SceneBuilder("game", w =>
            {
                new GameObject("keeper").AddComponent<Keeper>();
                new GameObject("local").AddComponent<Local>();
            }),
        });
        World.Scenes.sceneLoaded += (i, n) => Order.Add($"loaded {n}");
    }

    [Fact]
    public void A_persistent_singleton_survives_reloads_and_later_copies_destroy_themselves()
    {
        World.Scenes.LoadImmediate(1);
        var first = Keeper.Instance;
        for (int i = 0; i < 3; i++)
        {
            World.Scenes.LoadScene(1);
            Step(2);
        }
        Assert.Same(first, Keeper.Instance);
        Assert.True(first);
        // One wake from the immediate load and one from each of the three reloads; the three later
        // copies woke before they went.
        Assert.Equal(4, _wakes);
        Assert.Single(World.Objects, o => o.name == "keeper");
        Assert.Single(World.Objects, o => o.name == "local");
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_destroying_the_old_scene_before_the_new_wakes()
    {
        World.Scenes.LoadImmediate(1);
        Order.Clear();
        World.Scenes.LoadScene(1);
        Assert.Empty(Order);
        Step();
        // The load event comes before the new objects wake, so a listener runs ahead of their
        // Awake.
        Assert.Equal(new[] { "destroy", "loaded game", "wake" }, Order);
        Assert.Equal(1, World.Scenes.activeSceneIndex);
    }

    [Fact]
    public void A_load_drops_the_old_scene_s_time_scale_holds_and_keeps_the_persistent_ones()
    {
        World.Scenes.LoadImmediate(1);
        var local = World.Objects.Single(o => o.name == "local");
        // This hold belongs to an object of the scene about to go. The plain time scale and the
        // fixed step set next must also return to their defaults, 1 and 0.02.
        World.Clock.TimeScale.Request(local.GetComponent<Local>()!, 0.2f);
        Time.timeScale = 0.5f;
        Time.fixedDeltaTime = 0.004f;
        World.Scenes.LoadScene(1);
        Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);

        // The same kind of hold, but its owner is persistent, so the 0.3 must still apply after
        // the load.
        World.Clock.TimeScale.Request(Keeper.Instance!, 0.3f);
        World.Scenes.LoadScene(1);
        Step();
        Assert.Equal(0.3f, Time.timeScale);
    }

    [Fact]
    public void An_async_load_waits_until_activation_is_allowed()
    {
        World.Scenes.LoadImmediate(0);
        var op = World.Scenes.LoadSceneAsync(1);
        // The test has not touched allowSceneActivation yet. Staying on scene 0 for five frames
        // shows that the operation starts with activation off and waits for the caller to allow
        // it.
        Step(5);
        Assert.Equal(0, World.Scenes.activeSceneIndex);
        op.allowSceneActivation = true;
        Step();
        Assert.True(op.isDone);
        Assert.Equal(1, World.Scenes.activeSceneIndex);
        Assert.Null(GameObject.Find("logo"));
    }
}
