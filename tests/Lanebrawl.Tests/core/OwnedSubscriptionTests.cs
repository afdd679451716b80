using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Handlers held by the component that added them, as every screen and piece of the path holds its own.</summary>
public sealed class OwnedSubscriptionTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly List<string> _heard = new();

    public void Dispose() => _game.Dispose();

    private sealed class Listener : Component
    {
        public List<string>? Heard;
        public string Id = "";
        public bool DoomSelf;
        public bool WhileEnabled;

        protected internal override void Awake()
        {
            if (DoomSelf) Destroy(gameObject);
            // A doomed copy still listens until its destruction lands at the end of the frame.
            GameEvents.OnGemPickup.Subscribe(this, _ => Heard?.Add(Id));
        }

        protected internal override void OnEnable()
        {
            if (WhileEnabled) GameEvents.OnFeverMode.SubscribeWhileEnabled(this, _ => Heard?.Add(Id + " enabled"));
        }
    }

    private sealed class Plain : Component { }

    private Listener Make(string id, bool doomSelf = false, bool whileEnabled = false, GameObject? parent = null)
    {
        var go = new GameObject(id);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        return (Listener)go.AddComponent(new Listener { Heard = _heard, Id = id, DoomSelf = doomSelf, WhileEnabled = whileEnabled });
    }

    private List<string> Raise()
    {
        _heard.Clear();
        GameEvents.OnGemPickup.Invoke(Vector3.Zero);
        GameEvents.OnFeverMode.Invoke(true);
        return [.. _heard];
    }

    private void EndFrame() => _game.World.Step(1f / 60f);

    [Fact]
    public void Handlers_run_in_the_order_added_and_ending_one_leaves_the_others_in_place()
    {
        var owner = new GameObject("owner").AddComponent<Plain>();
        var heard = new List<string>();
        Action<Vector3> same = _ => heard.Add("same");
        var first = GameEvents.OnGemPickup.Subscribe(owner, same);
        GameEvents.OnGemPickup.Subscribe(owner, _ => heard.Add("b"));
        GameEvents.OnGemPickup += _ => heard.Add("unowned");
        GameEvents.OnGemPickup.Subscribe(owner, same);
        // Added while raising: heard from the next raise on.
        GameEvents.OnGemPickup.Subscribe(owner, _ => GameEvents.OnGemPickup.Subscribe(owner, _ => heard.Add("late")));

        heard.Clear();
        GameEvents.OnGemPickup.Invoke(Vector3.One);
        Assert.Equal(["same", "b", "unowned", "same"], heard);

        // The same handler added twice: ending the first subscription takes out the first copy, not the last.
        first.End();
        first.End();
        heard.Clear();
        GameEvents.OnGemPickup.Invoke(Vector3.One);
        Assert.Equal(["b", "unowned", "same", "late"], heard);
        Assert.False(first.IsActive);
    }

    [Fact]
    public void A_throwing_owned_handler_is_logged_and_the_ones_after_it_still_run()
    {
        var owner = Make("owner");
        GameEvents.OnGemPickup.Subscribe(owner, _ => throw new InvalidOperationException("broken marker"));
        Make("after");

        Assert.Equal(["owner", "after"], Raise());
        Assert.Contains(_game.Logged, l => l.Type == LogType.Exception && l.Message.Contains("broken marker"));
    }

    public static TheoryData<string, string[], string[], int> Endings => new()
    {
        // what happens to "a" (child of "parent", beside "b"); heard in the same frame; after it; what "a" still holds
        { "destroy the component", ["a", "b", "a enabled", "b enabled"], ["b", "b enabled"], 0 },
        { "destroy the parent", ["a", "b", "a enabled", "b enabled"], ["b", "b enabled"], 0 },
        { "switch the object off", ["a", "b", "b enabled"], ["a", "b", "b enabled"], 1 },
        { "disable the component", ["a", "b", "b enabled"], ["a", "b", "b enabled"], 1 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_subscription_ends_with_its_owner_and_one_made_while_enabled_ends_at_disable(string how, string[] sameFrame, string[] after, int held)
    {
        var parent = new GameObject("parent");
        var a = Make("a", whileEnabled: true, parent: parent);
        Make("b", whileEnabled: true);
        int before = GameEvents.CountHandlers();

        switch (how)
        {
            case "destroy the component": EngineObject.Destroy(a); break;
            case "destroy the parent": EngineObject.Destroy(parent); break;
            case "switch the object off": a.gameObject.SetActive(false); break;
            case "disable the component": a.enabled = false; break;
        }

        Assert.Equal(sameFrame, Raise());
        EndFrame();
        Assert.Equal(after, Raise());
        Assert.Equal(held, a.HeldSubscriptions);
        Assert.Equal(before - (2 - held), GameEvents.CountHandlers());
    }

    [Fact]
    public void Switched_back_on_a_component_listens_once_again_not_twice()
    {
        var a = Make("a", whileEnabled: true);
        for (int i = 0; i < 3; i++)
        {
            a.enabled = false;
            a.enabled = true;
        }
        Assert.Equal(["a", "a enabled"], Raise());
        Assert.Equal(2, a.HeldSubscriptions);
    }

    [Fact]
    public void A_doomed_copy_hears_the_rest_of_its_frame_and_an_owner_already_gone_adds_nothing()
    {
        Make("kept");
        var doomed = Make("doomed", doomSelf: true);
        Assert.Equal(["kept", "doomed"], Raise());
        EndFrame();
        Assert.Equal(["kept"], Raise());

        var late = GameEvents.OnGemPickup.Subscribe(doomed, _ => _heard.Add("ghost"));
        Assert.False(late.IsActive);
        Assert.Equal(["kept"], Raise());
        Assert.Equal(1, GameEvents.OnGemPickup.Count);
    }
}

/// <summary>The game scene reloaded again and again leaves exactly the handlers it had, event by event.</summary>
public sealed class SceneReloadSubscriptionTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static Dictionary<string, int> Counts()
    {
        var counts = GameEvents.AllEvents().ToDictionary(e => e.Name, e => e.Event.Count);
        counts["RV completed"] = RV_Manager.OnRewardedVideoCompleted.Count;
        counts["RV failed"] = RV_Manager.OnRewardedVideoFailed.Count;
        return counts;
    }

    [Fact]
    public void Three_reloads_with_revive_videos_pending_leave_every_handler_count_flat()
    {
        _game.StartGameScene();
        // The level's pieces that listen from their first frame are in by then.
        _game.Host.Step(3);
        var baseline = Counts();
        Assert.True(baseline.Values.Sum() > 20, "the game scene listens to the hub");

        for (int i = 0; i < 3; i++)
        {
            // Requests whose answer never came: their handlers go with the scene's objects.
            CheckPointManager.instance?.SubscribeToRvCompletedEvent();
            FinalGameManager.instance?.SubscribeToResumeBossFightRvEvents();
            FinalGameManager.instance?.SubscribeToResumeBossFightRvEvents();
            Assert.NotEqual(baseline, Counts());

            _game.World.Scenes.LoadScene(GameBoot.GameScene);
            // Under the cover the level comes a frame after the scene's first, and its pieces listen from the one after.
            _game.Host.Step(5);

            Assert.Equal(baseline, Counts());
        }
        Assert.Empty(_game.Errors);
    }
}
