/*
 * Pins down when the engine calls a component's callbacks, mostly by comparing a shared log. Probe
 * writes a line to Calls from each callback, Make puts a probe on a new object, and a test clears
 * the log, steps the world and compares the lines in order. Adding a component to an active object
 * wakes it at once, so tests clear the log after their setup when only the frame matters. Small
 * helper components cover destroying, switching on, searching and throwing from inside a callback.
 */
using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class LifecycleTests : EngineFixture
{
    /// <summary>
    /// Static so that all probes write to one list. The constructor empties it for each test, which
    /// is enough because xUnit runs the tests of one class one after another.
    /// </summary>
    private static readonly List<string> Calls = new();

    private class Probe : Component
    {
        public string Id = "";
        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
        protected internal override void Update() => Calls.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected internal override void OnGUI() => Calls.Add($"{Id}.OnGUI");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
        protected internal override void OnApplicationPause(bool p) => Calls.Add($"{Id}.Pause({p})");

        /// <summary>
        /// Logs around two kinds of wait, to show where in a frame each resumes: a null wait
        /// between Update and LateUpdate, an end-of-frame wait after OnGUI.
        /// </summary>
        public IEnumerator Seq()
        {
            Calls.Add($"{Id}.seq0");
            yield return null;
            Calls.Add($"{Id}.seq1");
            yield return WaitForEndOfFrame.Instance;
            Calls.Add($"{Id}.seqEnd");
        }

        public void Delayed() => Calls.Add($"{Id}.Delayed");
    }

    public LifecycleTests() => Calls.Clear();

    /// <summary>
    /// Id is set before AddComponent because Awake and OnEnable run inside that call when the
    /// object is active and no batch is open. Set afterwards, it would be missing from those two
    /// lines.
    /// </summary>
    private static Probe Make(string id, GameObject? parent = null)
    {
        var go = new GameObject(id);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        var p = new Probe { Id = id };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void A_frame_runs_the_callbacks_in_the_documented_order()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Calls);
        Calls.Clear();
        World.Clock.fixedDeltaTime = Frame; // exactly one physics step a frame
        Step();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI" }, Calls);
        Calls.Clear();
        Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI" }, Calls);
    }

    [Fact]
    public void A_batch_wakes_every_component_in_hierarchy_order_before_any_first_frame()
    {
        // While the batch is open, adding a component wakes nothing; EndBatch then wakes them all,
        // a parent ahead of its children.
        World.BeginBatch();
        var root = Make("root");
        var child = Make("child", root.gameObject);
        var grandchild = Make("grandchild", child.gameObject);
        var second = Make("second");
        Assert.Empty(Calls);
        World.EndBatch();
        Assert.Equal(new[]
        {
            "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable",
            "grandchild.Awake", "grandchild.OnEnable", "second.Awake", "second.OnEnable",
        }, Calls);

        // Added out of the world's order, to objects that stood already and to new ones among them.
        Calls.Clear();
        // The probes are added in the order second+, child2, grandchild+, but wake by place in the
        // hierarchy: grandchild+ lies under root's first child, child2 is root's second child, and
        // second+ is on the root after it.
        World.BeginBatch();
        second.gameObject.AddComponent(new Probe { Id = "second+" });
        Make("child2", root.gameObject);
        grandchild.gameObject.AddComponent(new Probe { Id = "grandchild+" });
        World.EndBatch();
        Assert.Equal(new[] { "grandchild+.Awake", "child2.Awake", "second+.Awake" }, Calls.Where(c => c.EndsWith(".Awake")));
    }

    [Fact]
    public void Components_added_during_a_frame_start_in_the_next_frame()
    {
        Make("a");
        Step();
        Calls.Clear();
        var late = new GameObject("late");
        World.Step(0); // nothing new until the next frame's first-frame pass
        late.AddComponent(new Probe { Id = "late" });
        Calls.Clear();
        Step();
        Assert.Contains("late.Start", Calls);
        // Start and the first Update fall in the same frame, Start first.
        Assert.True(Calls.IndexOf("late.Start") < Calls.IndexOf("late.Update"));
    }

    [Fact]
    public void Destroy_is_applied_at_the_end_of_the_frame_and_then_reads_as_none()
    {
        var p = Make("a");
        Step();
        EngineObject.Destroy(p.gameObject);
        // Destroy only marks the object. Until the frame ends it still compares as not null, and
        // its component still converts to true.
        Assert.True(p.gameObject != null);
        Assert.True(p);
        Calls.Clear();
        Step();
        // The marked object gets a last full frame, OnGUI included, before it is disabled and
        // destroyed.
        Assert.Equal(new[] { "a.OnGUI", "a.OnDisable", "a.OnDestroy" }, Calls.TakeLast(3));
        // The variable still holds a reference; the engine's own equality and bool conversion
        // report a destroyed object as none.
        Assert.True(p == null);
        Assert.False(p);
        Assert.Equal(0, World.ObjectCount);
    }

    [Fact]
    public void Destroying_inside_an_update_never_breaks_the_loop()
    {
        // The victims are made before the killer, so they stand ahead of it in the world's order
        // while it destroys them.
        var victims = Enumerable.Range(0, 5).Select(i => Make($"v{i}")).ToArray();
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.Targets = victims.Select(v => v.gameObject).ToArray();
        // In the second frame the killer calls Destroy on targets that are already gone, which
        // must do no harm either.
        Step(2);
        Assert.All(victims, v => Assert.True(v == null));
        // Only the killer is left: the victims and both objects it spawned, one a frame, are gone.
        Assert.Equal(1, World.ObjectCount);
    }

    [Fact]
    public void Destroyed_trees_leave_the_world_at_once_and_the_others_keep_their_order()
    {
        // The world drops destroyed objects in one pass at the end of the frame (and after an immediate destroy).
        var kept = new List<GameObject>();
        var doomed = new List<GameObject>();
        // Four roots with three children each make 16 objects. The even roots are kept and the odd
        // ones doomed, so the removed trees lie between kept ones.
        for (int i = 0; i < 4; i++)
        {
            var root = Make($"r{i}").gameObject;
            for (int c = 0; c < 3; c++) Make($"r{i}c{c}", root);
            (i % 2 == 0 ? kept : doomed).Add(root);
        }
        Step();
        // Destroying a root takes its three children with it, so the count falls from 16 to 12,
        // and then to 8 with the second tree.
        EngineObject.Destroy(doomed[0]);
        Step();
        Assert.Equal(12, World.ObjectCount);
        // The immediate form needs no Step; the count is checked straight after the call.
        World.DestroyImmediate(doomed[1]);
        Assert.Equal(8, World.ObjectCount);
        Assert.Equal(new[] { "r0", "r0c0", "r0c1", "r0c2", "r2", "r2c0", "r2c1", "r2c2" }, World.Objects.Select(o => o.name));
        // The search answers with the first match in the world's order, so it also shows that r0
        // is still in front.
        Assert.Equal("r0", EngineObject.FindObjectOfType<Probe>()!.Id);
        Assert.All(doomed, d => Assert.True(d == null));
    }

    /// <summary>
    /// Changes the world from inside its own update loop, both by destroying objects that stood
    /// there and by adding one and destroying it in the same call.
    /// </summary>
    private class Killer : Component
    {
        public GameObject[] Targets = Array.Empty<GameObject>();
        protected internal override void Update()
        {
            foreach (var t in Targets) Destroy(t);
            new GameObject("spawned-during-update").AddComponent<Probe>();
            // Last picks the object made on the line above, as new roots go to the end of the
            // world's list.
            Destroy(World.Current.Objects.Last(o => o.name == "spawned-during-update"));
        }
    }

    [Fact]
    public void Deactivating_disables_children_stops_their_sequences_but_not_delayed_calls()
    {
        var parent = Make("p");
        var child = Make("c", parent.gameObject);
        Step();
        // This call already logs c.seq0, which is why the log is cleared before the parent is
        // switched off.
        child.StartCoroutine(child.Seq());
        child.Invoke(nameof(Probe.Delayed), 0.1f);
        Calls.Clear();
        parent.gameObject.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Calls);
        // Switching the parent off changes what the child is in effect, not its own flag, so the
        // child comes back when the parent does.
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.True(child.gameObject.activeSelf);
        Calls.Clear();
        RunSeconds(0.2f);
        // The 0.2 seconds are 12 frames, well past the 0.1 second delay. The delayed call arrives
        // on the inactive object, while c.seq1 is missing because the sequence was stopped.
        Assert.Equal(new[] { "c.Delayed" }, Calls);
        Calls.Clear();
        parent.gameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, Calls);
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_activated()
    {
        var go = new GameObject("x");
        // Switched off before the component is added, so AddComponent has nothing to wake.
        go.SetActive(false);
        go.AddComponent(new Probe { Id = "x" });
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Calls);
    }


    [Fact]
    public void A_component_switched_off_before_its_first_frame_starts_once_on_the_frame_after_it_is_switched_on()
    {
        // Three ways of being off before the first frame: the object inactive, the component
        // disabled, and the component disabled and enabled again in time.
        var pooled = Make("pooled");
        pooled.gameObject.SetActive(false); // a pool's copy, hidden at once
        var disabled = Make("disabled");
        disabled.enabled = false;
        var bounced = Make("bounced");
        bounced.enabled = false;
        bounced.enabled = true; // off and on again before its first frame: still one Start
        Calls.Clear();
        Step();
        Step();
        Assert.DoesNotContain("pooled.Start", Calls);
        Assert.DoesNotContain("disabled.Start", Calls);
        // Two frames have run, so a second Start left over from the off and on would show here.
        Assert.Single(Calls, c => c == "bounced.Start");

        pooled.gameObject.SetActive(true);
        disabled.enabled = true;
        Calls.Clear();
        Step();
        // The two waiting components start in the order they were made.
        Assert.Equal(new[] { "pooled.Start", "disabled.Start" }, Calls.Where(c => c.EndsWith(".Start")));
        // Off and on again after the first frame must not bring a second Start.
        pooled.gameObject.SetActive(false);
        pooled.gameObject.SetActive(true);
        Calls.Clear();
        Step();
        Assert.DoesNotContain(Calls, c => c.EndsWith(".Start"));
    }
    [Theory]
    [InlineData("its object")]
    [InlineData("a parent")]
    [InlineData("itself")]
    public void A_component_switched_off_before_its_first_frame_starts_on_the_frame_after_it_is_on_again(string what)
    {
        var parent = new GameObject("parent");
        var w = Make("w", parent);
        // The same check runs through each switch that can keep a component from being active and
        // enabled; the last case is the component's own enabled flag.
        Action<bool> set = what switch
        {
            "its object" => on => w.gameObject.SetActive(on),
            "a parent" => on => parent.SetActive(on),
            _ => on => w.enabled = on,
        };
        set(false);
        // Several frames pass while it is off, to show that the waiting Start is neither run nor
        // dropped.
        Step(3);
        Assert.DoesNotContain("w.Start", Calls);
        set(true);
        Calls.Clear();
        Step();
        Assert.Equal(new[] { "w.Start", "w.Update" }, Calls.Where(c => c is "w.Start" or "w.Update").ToArray());
    }

    /// <summary>Switches another object on from its first frame.</summary>
    private class SwitchOnAtStart : Component
    {
        public GameObject? Target;
        protected internal override void Start() => Target!.SetActive(true);
    }

    [Fact]
    public void A_component_switched_on_by_another_ones_start_starts_on_the_next_frame()
    {
        var late = Make("late"); // waits in the queue ahead of the one that switches it on
        late.gameObject.SetActive(false);
        new GameObject("switch").AddComponent(new SwitchOnAtStart { Target = late.gameObject });
        Calls.Clear();
        Step();
        // The pass over waiting components had gone by late when the switch turned it on, so its
        // Start is left for the next frame.
        Assert.DoesNotContain("late.Start", Calls);
        Step();
        Assert.Contains("late.Start", Calls);
    }

    /// <summary>
    /// Looks for a Probe during its own Awake. The search skips inactive objects, so Found is set
    /// only if the child already counts as active at that moment.
    /// </summary>
    private class ChildFinder : Component
    {
        public Probe? Found;
        protected internal override void Awake() => Found = GetComponentInChildren<Probe>();
    }

    [Fact]
    public void A_hierarchy_switched_on_wakes_in_order_with_all_of_it_already_active()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        var finder = root.AddComponent<ChildFinder>();
        Make("child", root);
        root.SetActive(true);
        // ChildFinder writes nothing to the log, so the child's two lines are all that is
        // expected.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Calls);
        Assert.NotNull(finder.Found); // the parent's Awake already sees its child as active
    }

    [Fact]
    public void A_sequence_runs_its_first_step_inside_the_start_call()
    {
        var p = Make("a");
        Step();
        Calls.Clear();
        p.StartCoroutine(p.Seq());
        Assert.Equal(new[] { "a.seq0" }, Calls);
        Step();
        // FixedUpdate lines are filtered out because this test leaves the fixed step as it is, and
        // that decides how many of them fall in a frame.
        Assert.Equal(new[] { "a.seq0", "a.Update", "a.seq1", "a.LateUpdate", "a.OnGUI", "a.seqEnd" },
            Calls.Where(c => !c.EndsWith("FixedUpdate")).ToArray());
    }

    [Fact]
    public void Pause_reaches_every_listener()
    {
        Make("a");
        Step();
        Calls.Clear();
        World.SetApplicationPaused(true);
        World.SetApplicationPaused(false);
        Assert.Equal(new[] { "a.Pause(True)", "a.Pause(False)" }, Calls);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_run()
    {
        new GameObject("bad").AddComponent<Thrower>();
        Make("good");
        // The count is static and not reset by the fixture, so the test compares it with the value
        // from before.
        int errors = Log.ErrorCount;
        Calls.Clear();
        Step();
        // The bad object was made first, so its exception comes before good's turn in the same
        // frame.
        Assert.Contains("good.Update", Calls);
        Assert.True(Log.ErrorCount > errors);
    }

    private class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Finds_by_type_tag_name_parent_and_child()
    {
        var root = Make("root");
        var child = Make("child", root.gameObject);
        child.gameObject.tag = "Player";
        var found = GameObject.FindWithTag("Player");
        Assert.True(found is not null, "tag not found");
        Assert.Equal("child", found!.name);
        Assert.Same(child.gameObject, found);
        Assert.Same(child.gameObject, GameObject.Find("root/child"));
        Assert.Same(child, child.GetComponentInParent<Probe>()); // itself first, as a search from the object up
        Assert.Same(root, child.transform.parent!.gameObject.GetComponentInParent<Probe>());
        // The search covers the object it starts from, so root and child make two.
        Assert.Equal(2, root.GetComponentsInChildren<Probe>().Length);
        child.gameObject.SetActive(false);
        // Inactive objects are passed over by the tag search and, unless includeInactive is given,
        // by the component search below.
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        Assert.NotNull(EngineObject.FindObjectOfType<Probe>());
    }
}
