/*
 * Checks that scenes and prefab copies built ahead of their use come up exactly like those built
 * at the moment of use. The helpers run the same content with and without building ahead and
 * return a text of the object tree together with the logged lifecycle calls, so two runs can be
 * compared as plain values. LifecycleProbe writes to a static list, which has to be cleared before
 * a stretch of calls is measured. Other tests cover broken files found early, a second load of the
 * same scene, and how many frames a build takes when frames run long.
 */
using System.Text;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public class ScenePrepareTests : IDisposable
{
    private readonly TempContent _content = new();

    public ScenePrepareTests()
    {
        ComponentTypes.Register(typeof(MeshRenderer).Assembly);
        // The probe lives in the test assembly, so that one is registered beside the assembly of
        // MeshRenderer.
        ComponentTypes.Register(typeof(LifecycleProbe).Assembly);
        LifecycleProbe.Calls.Clear();
    }

    public void Dispose()
    {
        LifecycleProbe.Calls.Clear();
        _content.Dispose();
        World.Leave(World.CurrentOrNull);
    }

    [Fact]
    public void A_scene_read_ahead_loads_as_it_would_have_and_a_broken_one_is_left_for_its_load_to_report()
    {
        _content.Json("scenes/good", """{"objects": [{"name": "Ground", "components": [{"type": "MeshRenderer", "fields": {"shape": "plane"}}]}]}""")
            .Json("scenes/bad", """{"objects": [{"name": "Ground", "components": [{"type": "NoSuchThing"}]}]}""");
        var world = new World();
        world.Scenes.SetBuildList([new ContentScene("good"), new ContentScene("bad")]);

        world.Scenes.Prepare(0);
        // Must not throw, although the file names an unknown component; the error is kept for
        // LoadImmediate.
        world.Scenes.Prepare(1);
        world.Scenes.LoadImmediate(0);
        Assert.NotNull(world.Objects.FirstOrDefault(o => o.name == "Ground")?.GetComponent<MeshRenderer>());

        var e = Assert.Throws<ContentException>(() => world.Scenes.LoadImmediate(1));
        Assert.Contains("scenes/bad", e.Message);
    }

    /// <summary>
    /// Holds a reference across roots, an inactive child and a prefab instance. Together with the
    /// prefab's Knob that makes six objects: First, Second, Child, Off, Piece and Knob.
    /// </summary>
    private const string ProbeScene = """
        {"objects": [
          {"name": "First", "components": [{"type": "LifecycleProbe", "fields": {"label": "first", "other": {"ref": "Second/Child"}}}]},
          {"name": "Second", "components": [{"type": "LifecycleProbe", "fields": {"label": "second"}}], "children": [
            {"name": "Child", "position": [1, 2, 3], "components": [{"type": "LifecycleProbe", "fields": {"label": "child"}}]},
            {"name": "Off", "active": false, "components": [{"type": "LifecycleProbe", "fields": {"label": "off"}}]},
            {"prefab": "prefabs/piece", "name": "Piece", "position": [0, 0, 4]}
          ]}
        ]}
        """;

    private const string PiecePrefab = """
        {"objects": [{"name": "Piece", "components": [{"type": "LifecycleProbe", "fields": {"label": "piece"}}, {"type": "MeshRenderer", "fields": {"shape": "cube"}}],
          "children": [{"name": "Knob", "scale": [2, 2, 2], "components": [{"type": "LifecycleProbe", "fields": {"label": "knob"}}]}]}]}
        """;

    [Fact]
    public void A_scene_built_ahead_gives_the_same_objects_and_the_same_wake_order_as_one_built_at_its_load()
    {
        _content.Json("scenes/probe", ProbeScene).Json("prefabs/piece", PiecePrefab);

        var (direct, directCalls) = LoadProbe(prepare: false);
        var (ahead, aheadCalls) = LoadProbe(prepare: true);

        Assert.Equal(direct, ahead);
        Assert.Equal(directCalls, aheadCalls);
        // Nothing of the scene woke while it was built ahead: wakes come with the load, starts with the first frame.
        Assert.Equal(["scene loaded", "awake first", "enable first", "awake second", "enable second", "awake child", "enable child",
            "awake piece", "enable piece", "awake knob", "enable knob", "start first", "start second", "start child", "start piece", "start knob"],
            aheadCalls);
    }

    /// <summary>
    /// Loads the probe scene in a fresh world, either directly or after Prepare, steps one frame,
    /// and returns the tree and the calls for comparison.
    /// </summary>
    private (string tree, List<string> calls) LoadProbe(bool prepare)
    {
        LifecycleProbe.Calls.Clear();
        var world = new World();
        World.Current = world;
        _content.Apply();
        var scene = new ContentScene("probe");
        world.Scenes.SetBuildList([scene]);
        // Logged in the same list as the probes, which fixes the event's place before the first
        // Awake.
        world.Scenes.sceneLoaded += (_, _) => LifecycleProbe.Calls.Add("scene loaded");
        if (prepare)
        {
            world.Scenes.Prepare(0);
            // Objects built ahead stay out of the world's list, and none of them wakes, until the
            // load takes them.
            Assert.Empty(LifecycleProbe.Calls);
            Assert.Empty(world.Objects);
        }
        world.Scenes.LoadImmediate(0);
        world.Step(1f / 60f);
        // The reference crosses roots, so this shows it points at the object in this world and not
        // at another copy.
        Assert.Same(world.Objects.First(o => o.name == "Child"), world.Objects.First(o => o.name == "First").GetComponent<LifecycleProbe>()!.other!.gameObject);
        Assert.All(world.Objects, o => Assert.Same(world, o.world));
        return (Describe(world), LifecycleProbe.Calls.ToList());
    }

    private static string Describe(World world)
    {
        var text = new StringBuilder();
        foreach (var root in world.Roots) Describe(root, "", text);
        return text.ToString();
    }

    private static void Describe(Transform t, string indent, StringBuilder text)
    {
        var go = t.gameObject;
        // Prints world position and world scale, so a wrong parent or a wrong local value changes
        // the text. Both active flags are shown, because an object switched on under an inactive
        // parent differs only in the second.
        text.Append($"{indent}{go.name} active={go.activeSelf}/{go.activeInHierarchy} at {t.position} scale {t.lossyScale} layer {go.layer}:");
        // Components are listed in their order on the object, so a changed order fails the
        // comparison too.
        foreach (var c in go.ComponentList) text.Append($" {c.GetType().Name}({c.enabled})");
        text.AppendLine();
        foreach (var child in t.Children) Describe(child, indent + "  ", text);
    }

    [Fact]
    public void A_scene_and_copies_of_a_prefab_built_ahead_in_the_frames_come_up_as_built_at_once_whether_the_frames_or_the_use_finish_them()
    {
        _content.Json("scenes/probe", ProbeScene).Json("prefabs/piece", PiecePrefab);

        // The baseline builds nothing ahead. With 0 frames the use has to finish the builds; with
        // 120 the frames finish them.
        var atOnce = Reload(ahead: false, frames: 0);
        Assert.Equal(atOnce, Reload(ahead: true, frames: 0));
        Assert.Equal(atOnce, Reload(ahead: true, frames: 120));
        // The copies built all at once on a worker, as the splash has them built, serve as well.
        Assert.Equal(atOnce, Reload(ahead: true, frames: 0, onWorker: true));
    }

    /// <summary>
    /// The probe scene loaded a second time, then a copy of the piece made: built at once, or ahead over so
    /// many frames first, or with the piece's copies built ahead on a worker.
    /// </summary>
    private (string tree, string calls) Reload(bool ahead, int frames, bool onWorker = false)
    {
        var world = new World();
        World.Current = world;
        _content.Apply();
        world.Scenes.SetBuildList([new ContentScene("probe")]);
        world.Scenes.LoadImmediate(0);
        world.Step(1f / 60f);
        var piece = Resources.LoadPrefab("prefabs/piece");
        if (ahead)
        {
            world.Scenes.PrepareAhead(0);
            if (onWorker)
            {
                // A thread of its own: a task waited for could run here, on the world's thread.
                var worker = new Thread(() =>
                {
                    // The worker takes the world as its current one before it builds, and leaves
                    // it again even if the build throws.
                    World.Current = world;
                    try { piece.BuildAheadNow(copies: 4); }
                    finally { World.Leave(world); }
                });
                worker.Start();
                // Waits for the worker, so all four copies are finished before the world steps or
                // uses them.
                worker.Join();
                Assert.Equal(4, piece.CopiesAhead);
            }
            else piece.BuildAhead(copies: 4);
        }
        // Drops the calls of the first load, so the list covers only what follows the build ahead.
        LifecycleProbe.Calls.Clear();
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
        // Nothing built ahead wakes before its use; the frames given finish it.
        Assert.Empty(LifecycleProbe.Calls);
        // Counts the builds still pending. With no frames given there are two, the scene and the
        // piece's copies; with the copies already finished on the worker only the scene is left.
        // After 120 frames, or without building ahead, it is 0.
        Assert.Equal(ahead && frames == 0 ? (onWorker ? 1 : 2) : 0, world.Ahead.Count);
        world.Scenes.LoadImmediate(0);
        world.Step(1f / 60f);
        var copy = piece.Instantiate();
        // Moved after it was made, so a copy built ahead must still follow a change of position.
        copy.transform.position = new System.Numerics.Vector3(5, 0, 0);
        world.Step(1f / 60f);
        // The second of four copies taken here: one was made above and two follow under parents.
        // They use up the four built ahead, which is why CopiesAhead is 0 at the end.
        Assert.NotSame(copy, piece.Instantiate());
        // Copies made under a parent, one switched on and one off, take their places as local and wake with it.
        var second = world.Objects.First(o => o.name == "Second").transform;
        second.position = new System.Numerics.Vector3(0, 3, 0);
        // Second stands at y 3 and the copy is raised by 1 within it, so Describe prints it at y
        // 4.
        piece.Instantiate(second).transform.localPosition += new System.Numerics.Vector3(0, 1, 0);
        piece.Instantiate(world.Objects.First(o => o.name == "Off").transform);
        world.Step(1f / 60f);
        Assert.Equal(0, piece.CopiesAhead);
        Assert.All(world.Objects, o => Assert.Same(world, o.world));
        Assert.Same(world.Objects.First(o => o.name == "Child"), world.Objects.First(o => o.name == "First").GetComponent<LifecycleProbe>()!.other!.gameObject);
        return (Describe(world), string.Join(", ", LifecycleProbe.Calls));
    }

    [Fact]
    public void Objects_built_ahead_serve_one_load_and_every_later_load_builds_its_own()
    {
        _content.Json("scenes/probe", ProbeScene).Json("prefabs/piece", PiecePrefab);
        var world = new World();
        World.Current = world;
        _content.Apply();
        world.Scenes.SetBuildList([new ContentScene("probe")]);

        world.Scenes.Prepare(0);
        world.Scenes.LoadImmediate(0);
        var first = world.Objects.First(o => o.name == "Child");
        world.Scenes.LoadImmediate(0);
        var second = world.Objects.First(o => o.name == "Child");

        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // Six is one full set of the scene, so the first load's objects are gone and not merely
        // hidden.
        Assert.Equal(6, world.ObjectCount);
    }

    [Fact]
    public void Headless_the_build_ahead_takes_the_same_frames_however_long_the_frames_own_work_runs()
    {
        // Three dollar signs are needed because the JSON itself has two closing braces in a row,
        // which would end a hole written with two.
        var crowd = string.Join(", ", Enumerable.Range(0, 600).Select(i => $$$"""{"name": "Extra{{{i}}}", "components": [{"type": "LifecycleProbe", "fields": {"label": "x"}}]}"""));
        _content.Json("scenes/crowd", $$"""{"objects": [{{crowd}}]}""");

        int quick = FramesToBuildAhead(frameWorkMs: 0);
        // The 20 ms of work is longer than the 16.7 ms step, so a build that took only the real
        // time left in a frame would need more frames here.
        int slow = FramesToBuildAhead(frameWorkMs: 20);

        Assert.Equal(quick, slow);
        Assert.InRange(quick, 2, 10); // spread, not done in one frame
    }

    /// <summary>Frames until the crowd scene is built ahead for its next load, each frame running so long before the build's share.</summary>
    private int FramesToBuildAhead(double frameWorkMs)
    {
        var world = new World();
        World.Current = world;
        _content.Apply();
        world.Scenes.SetBuildList([new ContentScene("crowd")]);
        world.Scenes.LoadImmediate(0);
        // Made after the load, so it belongs to the running scene and is busy in each frame that
        // is counted.
        new GameObject("Busy").AddComponent<FrameWork>().ms = frameWorkMs;
        // The crowd's 600 Start calls come with this first frame, before the counting begins.
        world.Step(1f / 60f);
        world.Scenes.PrepareAhead(0);
        int frames = 0;
        // The limit ends a build that never finishes; the count of 1000 then fails the range check
        // instead of hanging the test.
        while (world.Ahead.Count > 0 && frames < 1000)
        {
            world.Step(1f / 60f);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// In the first case the scene's own field is wrong. In the second the fault lies in the prefab
    /// it uses, and the message must name the prefab's file.
    /// </summary>
    [Theory]
    [InlineData("""{"objects": [{"name": "Ground", "components": [{"type": "MeshRenderer", "fields": {"shape": 5}}]}]}""", "scenes/broken", "shape")]
    [InlineData("""{"objects": [{"prefab": "prefabs/piece", "name": "Piece"}]}""", "prefabs/piece", "label")]
    public void A_broken_file_found_while_building_ahead_is_reported_by_the_load_naming_the_file_and_the_field(string scene, string file, string field)
    {
        _content.Json("scenes/broken", scene)
            .Json("prefabs/piece", """{"objects": [{"name": "Piece", "components": [{"type": "LifecycleProbe", "fields": {"label": 7}}]}]}""");
        var world = new World();
        World.Current = world;
        _content.Apply();
        world.Scenes.SetBuildList([new ContentScene("broken")]);

        // Meets the broken file first but stays silent, and the load below has to report it.
        world.Scenes.Prepare(0);
        var e = Assert.Throws<ContentException>(() => world.Scenes.LoadImmediate(0));

        Assert.Contains(file, e.Message);
        Assert.Contains(field, e.Message);
        Assert.Empty(world.Objects);
        Assert.Empty(LifecycleProbe.Calls);
    }
}

/// <summary>Writes down its lifecycle calls, by label.</summary>
public sealed class LifecycleProbe : Component
{
    /// <summary>
    /// Shared by all probes of all worlds, so calls fall into one list in the order they happen.
    /// </summary>
    public static readonly List<string> Calls = new();

    public string label = "";
    public Transform? other;

    protected internal override void Awake() => Calls.Add("awake " + label);

    protected internal override void OnEnable() => Calls.Add("enable " + label);

    protected internal override void Start() => Calls.Add("start " + label);
}

/// <summary>Spends so many milliseconds of real time in each frame's update, as a frame on a busy machine does.</summary>
public sealed class FrameWork : Component
{
    public double ms;

    protected internal override void Update()
    {
        // Turns milliseconds into stopwatch ticks: at 10,000,000 ticks a second, 20 ms is 200,000
        // ticks. With ms at 0 the end is already reached and the loop does not run.
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(ms * System.Diagnostics.Stopwatch.Frequency / 1000);
        // Spins instead of sleeping, so the thread stays occupied for the whole time.
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until) { }
    }
}
