/*
 * Tests the physics engine through small scenes: trigger messages, layers, casts and overlaps,
 * fast movers, rigid bodies and allocation. Most tests build objects with Add, Box and Body, drive
 * the world with PhysicsStep and then compare what recording components heard or where bodies
 * ended up. Recorders write to the static list Lines with the static step number, so the
 * constructor has to clear both before a test. Two tables of named scripts hold the trigger rules
 * and the casts made between steps, and a seeded random scene checks queries against a plain walk
 * over the colliders.
 */
using System.Diagnostics;
using System.Numerics;
using Lanebrawl.Platform;
using Xunit.Abstractions;

namespace Lanebrawl.Tests.Engine;

public class PhysicsTests : EngineFixture
{
    private const float StepLength = 0.02f;

    /// <summary>
    /// Static because the nested components and the static tables have no test instance to write
    /// to. The tests of one class run one after another in xUnit, so they can share it.
    /// </summary>
    private static readonly List<string> Lines = new();
    private static int _stepNo;

    private readonly ITestOutputHelper _output;

    public PhysicsTests(ITestOutputHelper output)
    {
        _output = output;
        // xUnit makes a new instance for each test case, so this runs before each one and no line
        // or step number leaks in from the case before.
        Lines.Clear();
        _stepNo = 0;
        // With the fixed step equal to the frame length that PhysicsStep passes, one frame holds
        // one physics step. Another value here would shift the step numbers the tests expect.
        World.Clock.fixedDeltaTime = StepLength;
    }

    /// <summary>Writes the trigger messages its object gets, with the number of the step.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// The second name is that of the object holding the other collider, not of the body it
        /// belongs to. The first is the object that got the message, which can be the body's object
        /// when the collider sits on a child.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{_stepNo} {gameObject.name} enter {other.gameObject.name}");
        protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{_stepNo} {gameObject.name} exit {other.gameObject.name}");
    }

    /// <summary>Switches a collider off when its object is entered.</summary>
    private sealed class SwitchOffOnEnter : Component
    {
        /// <summary>
        /// Has to be set before the first enter, since the handler uses it without a null check.
        /// </summary>
        public Collider? Target;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Lines.Add($"{_stepNo} {gameObject.name} enter {other.gameObject.name}");
            Target!.enabled = false;
        }
    }

    /// <summary>Moves its object by <see cref="By"/> on the next fixed step, before the physics step.</summary>
    private sealed class Nudge : Component
    {
        public Vector3 By;

        protected internal override void FixedUpdate()
        {
            transform.position += By;
            // Cleared after use, so the object moves on one fixed step and then stands still. The
            // tests rely on that to see an exit on the step after a pass.
            By = Vector3.Zero;
        }
    }

    /// <summary>
    /// Counts for one object instead of writing to Lines. Counting builds no strings, so this
    /// component can also stand in the scene of an allocation test.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>One world frame of exactly one physics step.</summary>
    private void PhysicsStep(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            // Counted up before the frame runs, so a message carries the number of the step that
            // sent it, and the first step of a test is 1.
            _stepNo++;
            World.Step(StepLength);
        }
    }

    /// <summary>
    /// Places the object before the collider is added, then runs the setup on the added component.
    /// No step happens in between, so a step sees only the finished collider.
    /// </summary>
    private static T Add<T>(string name, Vector3 position, Action<T>? setup = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// The size is in local units around the object's position: a box at x = 2 with size 0.2 spans
    /// 1.9 to 2.1. The layer belongs to the object, so other colliders on it would share it.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var box = Add<BoxCollider>(name, position, b => { b.size = size; b.isTrigger = trigger; });
        box.gameObject.layer = layer;
        return box;
    }

    /// <summary>
    /// Turns an object with or without a collider into a body. The default is a dynamic body that
    /// falls, so tests that need a straight path pass gravity: false, and those that move the
    /// object by its transform pass kinematic: true.
    /// </summary>
    private static Rigidbody Body(GameObject go, bool kinematic = false, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>
    /// Compares by the distance between the two points, so the tolerance covers all three axes
    /// together and not each one by itself.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- Trigger rules ----

    /// <summary>A trigger gate at the origin and a runner with a kinematic body that can stand in it or away from it.</summary>
    public sealed class TriggerRig
    {
        public readonly BoxCollider Gate;
        public readonly SphereCollider Runner;
        public readonly Rigidbody RunnerBody;
        private readonly PhysicsTests _t;

        internal TriggerRig(PhysicsTests t)
        {
            _t = t;
            // The gate spans z from -0.1 to 0.1 and is made before the runner. That order matters:
            // the expected lines name the gate's side first because its collider joined first.
            Gate = Box("gate", Vector3.Zero, new Vector3(2, 2, 0.2f), trigger: true);
            Gate.gameObject.AddComponent<Recorder>();
            // With radius 0.5 the runner touches the gate while its centre is within 0.6 of it on
            // z. It starts well clear at -5, so the rules can take a step before any contact.
            Runner = Add<SphereCollider>("runner", new Vector3(0, 0, -5), s => s.radius = 0.5f);
            RunnerBody = Body(Runner.gameObject, kinematic: true);
            Runner.gameObject.AddComponent<Recorder>();
        }

        public void In() => Runner.transform.position = Vector3.Zero;
        /// <summary>
        /// Far enough for the move to count as a jump and not as a path to sweep, so the exit comes
        /// on the very step the runner leaves.
        /// </summary>
        public void Out() => Runner.transform.position = new Vector3(0, 0, 20);
        public void Step(int steps = 1) => _t.PhysicsStep(steps);
    }

    /// <summary>
    /// Each entry is a script to run on a fresh rig and the exact lines it must leave, in order.
    /// The number in front of a line is the step, counted from 1 over the script's Step calls.
    /// Entries are set by key, so a repeated name would silently replace the earlier rule instead
    /// of failing.
    /// </summary>
    private static readonly Dictionary<string, (Action<TriggerRig> script, string[] expected)> TriggerRules = new()
    {
        ["moving in and out: enter on the step it arrives, exit on the step it leaves"] = (r =>
        {
            // Step 1 finds the runner away, step 2 finds it arrived, step 3 has nothing new to
            // report and step 4 finds it gone.
            r.Step(); r.In(); r.Step(); r.Step(); r.Out(); r.Step();
        }, ["2 gate enter runner", "2 runner enter gate", "4 gate exit runner", "4 runner exit gate"]),

        ["collider switched off inside: no exit; switched on inside again: enter"] = (r =>
        {
            // Step 2 passes with the collider off and gives no exit. The runner then leaves and
            // comes back unseen in steps 3 and 4, and switching it on gives a fresh enter on step
            // 5.
            r.In(); r.Step(); r.Runner.enabled = false; r.Step(); r.Out(); r.Step(); r.In(); r.Step();
            r.Runner.enabled = true; r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "5 gate enter runner", "5 runner enter gate"]),

        ["object switched off inside: no exit; on again: enter"] = (r =>
        {
            r.In(); r.Step(); r.Runner.gameObject.SetActive(false); r.Step(); r.Runner.gameObject.SetActive(true); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "3 gate enter runner", "3 runner enter gate"]),

        ["switched off and on again between two steps: enter again, no exit"] = (r =>
        {
            // No step runs while the collider is off, yet the contact is forgotten. An engine that
            // only compared the state at each step would see no change and send nothing.
            r.In(); r.Step(); r.Runner.enabled = false; r.Runner.enabled = true; r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "2 gate enter runner", "2 runner enter gate"]),

        ["the trigger's side switched off: no exit on either side"] = (r =>
        {
            r.In(); r.Step(); r.Gate.enabled = false; r.Step(); r.Out(); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate"]),

        ["destroyed inside: no exit"] = (r =>
        {
            r.In(); r.Step(); EngineObject.Destroy(r.Runner.gameObject); r.Step(); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate"]),

        ["a trigger runner through a solid gate counts too"] = (r =>
        {
            // One trigger of the two is enough, whichever side it is on; here the gate is solid
            // and the runner is the trigger.
            r.Gate.isTrigger = false; r.Runner.isTrigger = true; r.In(); r.Step(); r.Out(); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "2 gate exit runner", "2 runner exit gate"]),

        ["two solid colliders: nothing"] = (r =>
        {
            r.Gate.isTrigger = false; r.In(); r.Step();
        }, []),

        ["no rigid body on either side: nothing"] = (r =>
        {
            // A disabled Rigidbody counts as no body, and a trigger pair without a body on either
            // side gets no messages.
            r.RunnerBody.enabled = false; r.In(); r.Step(); r.Out(); r.Step();
        }, []),

        ["a dynamic body counts like a kinematic one"] = (r =>
        {
            // Gravity goes off first, so the body stays at the gate's centre once it is dynamic.
            r.RunnerBody.useGravity = false; r.RunnerBody.isKinematic = false; r.In(); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate"]),

        ["both colliders under one body: nothing"] = (r =>
        {
            r.Gate.transform.SetParent(r.Runner.transform); r.In(); r.Step();
        }, []),

        // A collider without a body is kept where it stood until its transform or its size changes.
        ["a still trigger moved onto the runner and away again: enter, then exit"] = (r =>
        {
            // The runner waits at z = 20 and the gate, which has no body, is moved there and back.
            // Both moves are seen on the next step although nothing but the transform changed.
            r.Out(); r.Step(); r.Gate.transform.position = new Vector3(0, 0, 20); r.Step(); r.Gate.transform.position = Vector3.Zero; r.Step();
        }, ["2 gate enter runner", "2 runner enter gate", "3 gate exit runner", "3 runner exit gate"]),

        ["a still trigger grown around the runner: enter"] = (r =>
        {
            // The runner at z = 3 is clear of the gate's 0.1 half depth. A size of 8 makes the
            // half depth 4, so the gate now reaches over it without any transform having moved.
            r.Runner.transform.position = new Vector3(0, 0, 3); r.Step(); r.Gate.size = new Vector3(2, 2, 8); r.Step();
        }, ["2 gate enter runner", "2 runner enter gate"]),

        // The gate now moves with the runner's body, so the runner's object hears the gate's exit too.
        ["a still trigger taken under the runner's body after they met: exit"] = (r =>
        {
            // Once both colliders belong to one body they are no longer a pair, so the contact
            // ends with an exit. Three lines come on step 2: the gate's side tells the gate and
            // then its new body object, the runner, and the runner's side tells the runner once.
            r.In(); r.Step(); r.Gate.transform.SetParent(r.Runner.transform); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "2 gate exit runner", "2 runner exit runner", "2 runner exit gate"]),

        ["the runner's body taken away while inside, then given back: exit, then enter"] = (r =>
        {
            // Taking the body away is not the same as switching a collider off: both colliders are
            // still on, so the pair ends with an exit and starts again with an enter.
            r.In(); r.Step(); r.RunnerBody.enabled = false; r.Step(); r.RunnerBody.enabled = true; r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "2 gate exit runner", "2 runner exit gate", "3 gate enter runner", "3 runner enter gate"]),

        // A still collider is looked at again only when its transform, a setting, its layer or its body changes.
        ["a still trigger carried through the runner by a component on it: enter on that step, exit on the next"] = (r =>
        {
            // Step 1 gives the gate a known place at z = -2, clear of the runner at 0.
            r.In(); r.Gate.transform.position = new Vector3(0, 0, -2); r.Step();
            // The nudge takes the gate from -2 to 2 on step 2. It touches the runner at neither
            // end, so the enter shows that the motion between them was swept; the exit follows on
            // step 3, when the gate no longer moves.
            r.Gate.gameObject.AddComponent<Nudge>().By = new Vector3(0, 0, 4); r.Step(); r.Step();
        }, ["2 gate enter runner", "2 runner enter gate", "3 gate exit runner", "3 runner exit gate"]),

        ["a still trigger carried through the runner by its parent: enter on that step, exit on the next"] = (r =>
        {
            var stand = new GameObject("stand");
            stand.transform.position = new Vector3(0, 0, -2);
            // With false the gate keeps its local position of zero and so lands on the stand at z
            // = -2. Only the stand moves later, so the engine has to notice a change that comes
            // from a parent.
            r.Gate.transform.SetParent(stand.transform, false);
            r.In(); r.Step();
            stand.AddComponent<Nudge>().By = new Vector3(0, 0, 4); r.Step(); r.Step();
        }, ["2 gate enter runner", "2 runner enter gate", "3 gate exit runner", "3 runner exit gate"]),

        ["a still trigger put on a layer the runner's does not meet: exit; back again: enter"] = (r =>
        {
            // The layers are told apart before the first step, but the gate is still on layer 0
            // then, so the pair meets as usual. Only the change to layer 8 ends it, and unlike a
            // switched-off collider a layer change does send an exit.
            Physics.IgnoreLayerCollision(8, 0);
            r.In(); r.Step(); r.Gate.gameObject.layer = 8; r.Step(); r.Gate.gameObject.layer = 0; r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "2 gate exit runner", "2 runner exit gate", "3 gate enter runner", "3 runner enter gate"]),

        ["a still trigger switched off and on again between two steps: enter again, no exit"] = (r =>
        {
            r.In(); r.Step(); r.Gate.enabled = false; r.Gate.enabled = true; r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "2 gate enter runner", "2 runner enter gate"]),

        ["a still trigger switched on where the runner stands: enter on the next step"] = (r =>
        {
            // Step 1 finds the gate off with the runner already in it. Nothing moves afterwards,
            // so switching on alone has to make the gate be looked at again.
            r.Gate.enabled = false; r.In(); r.Step(); r.Gate.enabled = true; r.Step();
        }, ["2 gate enter runner", "2 runner enter gate"]),

        ["a still trigger destroyed with the runner inside: no exit"] = (r =>
        {
            r.In(); r.Step(); EngineObject.Destroy(r.Gate.gameObject); r.Step(); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate"]),

        ["a still trigger taken under another body, which carries it onto the runner: enter"] = (r =>
        {
            var carrier = new GameObject("carrier");
            Body(carrier, kinematic: true);
            // The step after SetParent lets the engine take the gate as part of the carrier's body
            // while nothing else changes. Then only the carrier moves, and it takes the gate from
            // z = 0 to -5, where the runner still waits.
            r.Step(); r.Gate.transform.SetParent(carrier.transform); r.Step();
            carrier.transform.position = new Vector3(0, 0, -5); r.Step();
        }, ["3 gate enter runner", "3 runner enter gate"]),

        // A runner that stands still keeps what it touches from step to step until something near it changes.
        ["a runner standing in the gate for steps, then leaving: exit on the step it leaves"] = (r =>
        {
            // Steps 2 to 4 send nothing, since an enter is sent once and not repeated while the
            // two stay in touch.
            r.In(); r.Step(4); r.Out(); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "5 gate exit runner", "5 runner exit gate"]),

        ["a runner standing in the gate while the gate is moved off it: exit"] = (r =>
        {
            r.In(); r.Step(4); r.Gate.transform.position = new Vector3(0, 0, 20); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "5 gate exit runner", "5 runner exit gate"]),

        ["a runner standing in the gate while the gate is switched off, then on: no exit, then enter"] = (r =>
        {
            // Step 5 runs with the gate off and stays silent, so the next line belongs to step 6,
            // when it is on again.
            r.In(); r.Step(4); r.Gate.enabled = false; r.Step(); r.Gate.enabled = true; r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "6 gate enter runner", "6 runner enter gate"]),

        ["a runner standing in the gate when their layers stop meeting: exit; meeting again: enter"] = (r =>
        {
            // Here the matrix changes and neither collider does. What a resting runner remembers
            // must therefore be dropped when a layer rule changes, both when the pair is barred on
            // step 5 and when it is allowed on step 6.
            r.Gate.gameObject.layer = 8; r.Runner.gameObject.layer = 9;
            r.In(); r.Step(4); Physics.IgnoreLayerCollision(8, 9); r.Step(); Physics.IgnoreLayerCollision(8, 9, false); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "5 gate exit runner", "5 runner exit gate", "6 gate enter runner", "6 runner enter gate"]),

        ["a runner standing in the gate when a second gate is set down on it: enter for that one alone"] = (r =>
        {
            r.In(); r.Step(4);
            // The second gate joined after the runner, so the runner's side is told first this
            // time. The first gate adds no line, because its contact goes on unbroken.
            Box("gate2", Vector3.Zero, new Vector3(2, 2, 0.2f), trigger: true).gameObject.AddComponent<Recorder>(); r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "5 runner enter gate2", "5 gate2 enter runner"]),

        ["a runner carried through the gate in one step and left standing beyond it: enter, then exit"] = (r =>
        {
            r.Runner.transform.position = new Vector3(0, 0, -2); r.Step();
            // The step of 4 units crosses the gate with neither end touching it. The enter comes
            // on step 2, the exit on step 3, and step 4 must not bring the swept contact back.
            r.Runner.transform.position = new Vector3(0, 0, 2); r.Step(3);
        }, ["2 gate enter runner", "2 runner enter gate", "3 gate exit runner", "3 runner exit gate"]),

        ["a runner's body switched off while it stands in the gate: exit"] = (r =>
        {
            r.In(); r.Step(4); r.RunnerBody.enabled = false; r.Step();
        }, ["1 gate enter runner", "1 runner enter gate", "5 gate exit runner", "5 runner exit gate"]),

        ["a trigger taken out from under the runner's body stays where it was left: enter, then exit as the runner goes"] = (r =>
        {
            // The runner and gate overlap on step 1 but share a body, so nothing is sent. Taken
            // out again, the gate becomes a collider without a body at the same place and the pair
            // meets on step 2.
            r.In(); r.Gate.transform.SetParent(r.Runner.transform); r.Step();
            r.Gate.transform.SetParent(null); r.Step(); r.Out(); r.Step();
        }, ["2 gate enter runner", "2 runner enter gate", "3 gate exit runner", "3 runner exit gate"]),
    };

    /// <summary>
    /// Hands over the names alone, and the test looks up the script and the expected lines by name.
    /// A failing case is then listed under the rule it breaks.
    /// </summary>
    public static TheoryData<string> TriggerRuleCases => new(TriggerRules.Keys);

    [Theory]
    [MemberData(nameof(TriggerRuleCases))]
    public void Trigger_messages_follow_the_rules(string rule)
    {
        // The rig is built here, inside the test, so its objects join the world that was set up
        // for this case.
        var (script, expected) = TriggerRules[rule];
        script(new TriggerRig(this));
        Assert.Equal(expected, Lines);
    }

    [Fact]
    public void Messages_come_on_the_fixed_step_after_the_bodies_move()
    {
        // The gate covers z from 0.9 to 1.1, so the ball at 1 is inside it after one step.
        var gate = Box("gate", new Vector3(0, 0, 1), new Vector3(2, 2, 0.2f), trigger: true);
        var seen = new List<(float z, bool inStep)>();
        var body = Body(Add<SphereCollider>("ball", Vector3.Zero, s => s.radius = 0.1f).gameObject, gravity: false);
        body.velocity = new Vector3(0, 0, 50); // one unit a step: the first step lands it in the gate
        // Reads the transform and the clock while the message is being handled. A position of 1
        // shows that the move was already written to the transform, and the flag shows that the
        // handler runs in fixed time.
        gate.gameObject.AddComponent(new Probe(() => seen.Add((body.transform.position.Z, World.Clock.inFixedTimeStep))));

        World.Step(1f / 60f); // not yet a whole step
        Assert.Empty(seen);
        // Two frames of 1/60 make about 0.033 seconds, which holds one step of 0.02 but not two.
        // One entry in the list is therefore exact.
        World.Step(1f / 60f);
        Assert.Equal([(1f, true)], seen.Select(s => (MathF.Round(s.z, 3), s.inStep)));
    }

    /// <summary>
    /// Takes a delegate through its constructor, so it has to be added as a ready instance and not
    /// by type.
    /// </summary>
    private sealed class Probe(Action onEnter) : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => onEnter();
    }

    [Fact]
    public void A_collider_switched_off_by_an_earlier_message_of_the_step_gets_no_later_ones()
    {
        // Both gates are met in the same step; the first one's handler switches the runner off.
        var gateA = Box("gateA", new Vector3(-0.5f, 0, 0), Vector3.One, trigger: true);
        // The gates meet at x = 0, so the runner arriving there overlaps both on the same step.
        // gateA joined first and is told first.
        var gateB = Box("gateB", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
        var runner = Add<SphereCollider>("runner", new Vector3(0, 0, -5));
        Body(runner.gameObject, kinematic: true);
        runner.gameObject.AddComponent<Recorder>();
        gateA.gameObject.AddComponent(new SwitchOffOnEnter { Target = runner });
        gateB.gameObject.AddComponent<Recorder>();

        runner.transform.position = Vector3.Zero;
        PhysicsStep();
        // The runner has a recorder too, but it hears nothing: it was switched off before its own
        // side of the first pair was told, and before gateB's turn.
        Assert.Equal(["1 gateA enter runner"], Lines);

        Lines.Clear();
        runner.transform.position = new Vector3(0, 0, 5);
        // The contact was forgotten when the collider went off, so moving away leaves no pair to
        // end.
        PhysicsStep(); // left while off: no exit
        Assert.Empty(Lines);
    }

    [Fact]
    public void Messages_reach_the_body_object_and_only_enabled_components()
    {
        var fighter = new GameObject("fighter");
        Body(fighter, kinematic: true);
        fighter.AddComponent<Recorder>();
        // The fist has no Rigidbody of its own and belongs to the fighter's, the body above it in
        // the tree. It hangs 5 units behind the fighter, so moving the fighter to z = 5 puts the
        // fist at the wall.
        var fist = Add<BoxCollider>("fist", new Vector3(0, 0, -5), b => b.isTrigger = true);
        fist.transform.SetParent(fighter.transform);
        fist.gameObject.AddComponent<Recorder>();
        var asleep = fist.gameObject.AddComponent<Counter>();
        // Disables this component alone. The recorder on the same object stays on, so a missing
        // count comes from the component and not from the collider.
        asleep.enabled = false;
        var wall = Box("wall", Vector3.Zero, Vector3.One);
        wall.gameObject.AddComponent<Recorder>();

        fighter.transform.position = new Vector3(0, 0, 5);
        PhysicsStep();

        // The fist's side tells the collider's object and then the body's object. The wall hears
        // once and is given the fist's collider, not the fighter.
        Assert.Equal(["1 fist enter wall", "1 fighter enter wall", "1 wall enter fist"], Lines);
        Assert.Equal(0, asleep.Enters);
        Assert.Same(fighter.GetComponent<Rigidbody>(), fist.attachedRigidbody);
    }

    // ---- Layers ----

    [Theory]
    [InlineData(8, 9, 8, 9, false)]
    [InlineData(9, 8, 8, 9, false)] // the matrix is symmetric
    [InlineData(8, 8, 8, 9, true)]
    [InlineData(8, 9, 8, 8, true)]
    [InlineData(3, 3, 3, 3, false)]
    public void The_layer_matrix_filters_trigger_contacts(int gateLayer, int runnerLayer, int ignoreA, int ignoreB, bool meets)
    {
        // The ignored pair is set before either box exists, so the first step must already obey
        // it. Ignoring 8 and 9 leaves a pair on 8 and 8 alone, and ignoring 3 with itself bars two
        // objects on that one layer.
        Physics.IgnoreLayerCollision(ignoreA, ignoreB);
        var gate = Box("gate", Vector3.Zero, Vector3.One, trigger: true, layer: gateLayer);
        var runner = Box("runner", new Vector3(0, 0, -5), Vector3.One, layer: runnerLayer);
        Body(runner.gameObject, kinematic: true);
        var count = gate.gameObject.AddComponent<Counter>();
        runner.transform.position = Vector3.Zero;
        PhysicsStep();
        Assert.Equal(meets ? 1 : 0, count.Enters);
        // Reads the pair back in swapped order, which holds only if the rule is kept for both
        // directions.
        Assert.True(Physics.GetIgnoreLayerCollision(ignoreB, ignoreA));

        Physics.IgnoreLayerCollision(ignoreA, ignoreB, false);
        PhysicsStep();
        // Both kinds of case end at 1: a barred pair meets now for the first time, and a pair
        // already in touch gets no second enter.
        Assert.Equal(1, count.Enters);
    }

    [Fact]
    public void Layer_names_map_to_numbers_and_masks()
    {
        // Unknown names are treated in two ways below: NameToLayer answers -1, while GetMask
        // throws and quotes the name, so a misspelt layer cannot turn into an empty mask
        // unnoticed.
        LayerMask.SetLayerName(12, "SideWall");
        LayerMask.SetLayerName(13, "Hitbox");
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(12, LayerMask.NameToLayer("SideWall"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nothing"));
        Assert.Equal("Hitbox", LayerMask.LayerToName(13));
        // A mask has one bit for each layer number, so Default, layer 0, is 1, and the three
        // together are 1 + 4096 + 8192 = 12289.
        Assert.Equal(1 | 1 << 12 | 1 << 13, LayerMask.GetMask("Default", "SideWall", "Hitbox"));
        LayerMask mask = LayerMask.GetMask("SideWall");
        Assert.Equal(1 << 12, mask.value);

        var misspelt = Assert.Throws<ArgumentException>(() => LayerMask.GetMask("SideWal"));
        Assert.Contains("\"SideWal\"", misspelt.Message);
        // A name may belong to one layer only; SideWall is already the name of layer 12. Layer 0
        // keeps its built-in name, and 32 lies outside the 32 bits of a mask, numbered 0 to 31.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(14, "SideWall"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(0, "Floor"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
    }

    // ---- Queries ----

    /// <summary>Two thin walls across +x on layers 8 and 9, a box turned 45 degrees ahead on +z (layer 10), a ball behind (11) and an upright capsule on -x (12).</summary>
    private static void QueryScene()
    {
        Box("near", new Vector3(2, 0, 0), new Vector3(0.2f, 2, 10), layer: 8);
        Box("far", new Vector3(4, 0, 0), new Vector3(0.2f, 2, 10), layer: 9);
        var turned = Box("turned", new Vector3(0, 0, 5), Vector3.One, layer: 10);
        // Turned about y, the unit box points an edge at the origin instead of a face, which
        // brings its nearest point to 5 - sqrt(0.5), about 4.29.
        turned.transform.rotation = Rotations.Euler(0, 45, 0);
        Add<SphereCollider>("ball", new Vector3(0, 0, -5), s => s.radius = 1f).gameObject.layer = 11;
        Add<CapsuleCollider>("pole", new Vector3(-5, 0, 0), c => { c.radius = 0.5f; c.height = 4f; }).gameObject.layer = 12;
    }

    /// <summary>
    /// Distance is how far the ball's centre travels; the point lies on the collider. The near face
    /// is at 2 - 0.1 = 1.9, so radius 0.22 stops at 1.68. At the top edge the centre runs 0.1 above
    /// the wall, so contact comes sqrt(0.04 - 0.01) before 1.9. The ray of length 2 still gives
    /// 1.9, since the direction is only a direction. The capsule's height includes its caps, so its
    /// top is at y = 2. A row with null expects a miss.
    /// </summary>
    public static TheoryData<string, float[], float[], float, float, int, string?, float, float[], float[]> CastCases => new()
    {
        // name, origin, direction, radius, max distance, mask, hit, distance, point, normal
        { "face of the near wall", [0, 0, 0], [1, 0, 0], 0.22f, float.PositiveInfinity, ~0, "near", 1.68f, [1.9f, 0, 0], [-1, 0, 0] },
        { "the mask skips the near wall", [0, 0, 0], [1, 0, 0], 0.22f, float.PositiveInfinity, 1 << 9, "far", 3.68f, [3.9f, 0, 0], [-1, 0, 0] },
        { "a ray", [0, 0, 0], [2, 0, 0], 0f, float.PositiveInfinity, ~0, "near", 1.9f, [1.9f, 0, 0], [-1, 0, 0] },
        { "the top edge of the near wall", [0, 1.1f, 0], [1, 0, 0], 0.2f, float.PositiveInfinity, ~0, "near", 1.9f - MathF.Sqrt(0.03f), [1.9f, 1, 0], [-0.8660254f, 0.5f, 0] },
        { "passing over the walls", [0, 1.25f, 0], [1, 0, 0], 0.2f, float.PositiveInfinity, ~0, null, 0, [], [] },
        { "too short", [0, 0, 0], [1, 0, 0], 0.22f, 1f, ~0, null, 0, [], [] },
        { "starting inside the near wall's reach: it is skipped", [1.8f, 0, 0], [1, 0, 0], 0.22f, float.PositiveInfinity, ~0, "far", 1.88f, [3.9f, 0, 0], [-1, 0, 0] },
        { "the corner of the turned box", [0, 0, 0], [0, 0, 1], 0.2f, float.PositiveInfinity, 1 << 10, "turned", 5f - MathF.Sqrt(0.5f) - 0.2f, [0, 0, 5f - MathF.Sqrt(0.5f)], [0, 0, -1] },
        { "an empty mask", [0, 0, 0], [1, 0, 0], 0.22f, float.PositiveInfinity, 0, null, 0, [], [] },
        { "a ball", [0, 0, 0], [0, 0, -1], 0.5f, float.PositiveInfinity, ~0, "ball", 3.5f, [0, 0, -4], [0, 0, 1] },
        { "the side of a capsule", [0, 0, 0], [-1, 0, 0], 0.25f, float.PositiveInfinity, ~0, "pole", 4.25f, [-4.5f, 0, 0], [1, 0, 0] },
        { "the cap of a capsule", [-5, 10, 0], [0, -1, 0], 0f, float.PositiveInfinity, ~0, "pole", 8f, [-5, 2, 0], [0, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(CastCases))]
    public void Casts_find_the_nearest_collider_on_the_mask(string name, float[] origin, float[] direction, float radius,
        float maxDistance, int mask, string? expected, float distance, float[] point, float[] normal)
    {
        _ = name;
        QueryScene();
        var o = new Vector3(origin[0], origin[1], origin[2]);
        var d = new Vector3(direction[0], direction[1], direction[2]);
        // Radius 0 goes through Raycast, so the same table covers both calls and shows that they
        // agree on what distance, point and normal mean.
        bool hit = radius > 0
            ? Physics.SphereCast(o, radius, d, out var info, maxDistance, mask)
            : Physics.Raycast(o, d, out info, maxDistance, mask);
        Assert.Equal(expected is not null, hit);
        // For a miss the point and normal arrays are empty and must not be indexed.
        if (expected is null) return;
        Assert.Equal(expected, info.collider!.gameObject.name);
        Assert.Equal(distance, info.distance, 3);
        Near(new Vector3(point[0], point[1], point[2]), info.point);
        Near(new Vector3(normal[0], normal[1], normal[2]), info.normal);
    }

    [Fact]
    public void Queries_see_colliders_where_they_stand_now_and_not_when_off()
    {
        QueryScene();
        var near = GameObject.Find("near")!;
        // The wall's face moves to 3 - 0.1 = 2.9, still nearer than the far wall's 3.9, so the
        // distance tells whether the old or the new place was used.
        near.transform.position = new Vector3(3, 0, 0); // moved without a physics step since
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(2.9f, hit.distance, 4);
        near.GetComponent<BoxCollider>()!.enabled = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Equal("far", hit.collider!.gameObject.name);
    }

    [Fact]
    public void Overlap_sphere_finds_what_it_touches_on_the_mask()
    {
        QueryScene();
        // Sorted by name, so these checks do not depend on the order the engine answers in. The
        // random scene below does check that order.
        static string[] Names(IEnumerable<Collider> cs) => cs.Select(c => c.gameObject.name).Order().ToArray();
        var at = new Vector3(0.5f, 0, -3); // 1.4 from the near wall, 1.06 from the ball's surface
        Assert.Equal(["ball", "near"], Names(Physics.OverlapSphere(at, 1.5f)));
        Assert.Equal(["ball"], Names(Physics.OverlapSphere(at, 1.5f, 1 << 11)));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 10, 0), 1f));

        // Two colliders touch the ball but the array holds one, so the call has to stop at the
        // array's end and return the number written, not the number found.
        var room = new Collider[1];
        int n = Physics.OverlapSphereNonAlloc(at, 1.5f, room);
        Assert.Equal(1, n);
        Assert.NotNull(room[0]);
    }

    // After a step the still walls wait in their cells; each case changes the scene after that, and a ray
    // along +x from the origin, cast before the next step, meets what stands there now.
    private static readonly Dictionary<string, (Action<PhysicsTests> change, int mask, string? hit, float distance)> CastAfterStep = new()
    {
        ["the near wall moved by itself"] = (t =>
        {
            // Without a step after the move, a cast that trusted the cells of the last step would
            // answer 1.9.
            t.Settle(); GameObject.Find("near")!.transform.position = new Vector3(3, 0, 0);
        }, ~0, "near", 2.9f),

        ["the near wall moved through its parent"] = (t =>
        {
            var stand = new GameObject("stand");
            GameObject.Find("near")!.transform.SetParent(stand.transform);
            // The wall's local position stays the same; the stand's move of 1 takes its face from
            // 1.9 to 2.9.
            t.Settle(); stand.transform.position = new Vector3(1, 0, 0);
        }, ~0, "near", 2.9f),

        ["the near wall moved, stepped once, then moved back"] = (t =>
        {
            t.Settle(); var near = GameObject.Find("near")!.transform;
            // The step in between takes up the wall's place at 3. Moved back to 2 afterwards, it
            // has to be met at 1.9 and not where that step left it.
            near.position = new Vector3(3, 0, 0); t.PhysicsStep(); near.position = new Vector3(2, 0, 0);
        }, ~0, "near", 1.9f),

        ["the near wall grown"] = (t =>
        {
            // A width of 2 puts the near face at 2 - 1 = 1, outside the space the wall filled when
            // the last step ran.
            t.Settle(); GameObject.Find("near")!.GetComponent<BoxCollider>()!.size = new Vector3(2, 2, 10);
        }, ~0, "near", 1f),

        ["the near wall switched off"] = (t =>
        {
            t.Settle(); GameObject.Find("near")!.GetComponent<BoxCollider>()!.enabled = false;
        }, ~0, "far", 3.9f),

        ["the near wall switched off and on again"] = (t =>
        {
            t.Settle(); var box = GameObject.Find("near")!.GetComponent<BoxCollider>()!;
            // The step while it is off lets the engine drop the wall. Switching it on has to bring
            // it back for the very next cast, before another step.
            box.enabled = false; t.PhysicsStep(); box.enabled = true;
        }, ~0, "near", 1.9f),

        ["the near wall destroyed"] = (t =>
        {
            // Removes the wall at once. The cast follows without a frame in between, so a removal
            // put off to the end of a frame would come too late.
            t.Settle(); t.World.DestroyImmediate(GameObject.Find("near")!);
        }, ~0, "far", 3.9f),

        ["the near wall put on the far wall's layer: met by a cast for that layer"] = (t =>
        {
            // Both walls are on layer 9 now, and the near one at 1.9 must win over the far one at
            // 3.9.
            t.Settle(); GameObject.Find("near")!.layer = 9;
        }, 1 << 9, "near", 1.9f),

        ["the near wall put on the far wall's layer: passed by a cast for its old one"] = (t =>
        {
            t.Settle(); GameObject.Find("near")!.layer = 9;
        }, 1 << 8, null, 0f),

        ["the near wall taken under a body, which lifts it away"] = (t =>
        {
            var carrier = new GameObject("carrier");
            Body(carrier, kinematic: true);
            GameObject.Find("near")!.transform.SetParent(carrier.transform);
            // The carrier lifts the wall by 10, so it spans y from 9 to 11 and the ray at height 0
            // passes below it.
            t.Settle(); carrier.transform.position = new Vector3(0, 10, 0);
        }, ~0, "far", 3.9f),

        ["a new wall set down nearer"] = (t =>
        {
            // This wall has not been through a step yet, so the cast must find it among the
            // colliders that still wait for one.
            t.Settle(); Box("new", new Vector3(1, 0, 0), new Vector3(0.2f, 2, 10));
        }, ~0, "new", 0.9f),
    };

    public static TheoryData<string> CastAfterStepCases => new(CastAfterStep.Keys);

    /// <summary>
    /// Two steps without movement between them: the first takes up the new scene, and on the second
    /// the walls count as still. One step would leave them freshly placed.
    /// </summary>
    private void Settle() => PhysicsStep(2);

    [Theory]
    [MemberData(nameof(CastAfterStepCases))]
    public void A_cast_between_steps_sees_still_colliders_where_they_stand_now(string change)
    {
        var (script, mask, expected, distance) = CastAfterStep[change];
        QueryScene();
        script(this);
        // The mask comes from the table because the layer cases need it; the others cast with all
        // bits set.
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var info, float.PositiveInfinity, mask);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.collider!.gameObject.name);
        Assert.Equal(distance, info.distance, 4);
    }

    /// <summary>
    /// A seeded road of boxes, balls and capsules (some turned, some triggers, some under parents, some with
    /// bodies, some exact copies of another, long floors, a far cluster), queried before the first step, after
    /// steps, and after things moved, changed layer, went off, came new or were destroyed: every cast and overlap
    /// answers as a walk over every collider in the order they joined does.
    /// </summary>
    [Fact]
    public void Queries_answer_as_a_look_at_every_collider_would()
    {
        // The seed makes a failure repeatable. Scene and queries draw from the same sequence, so
        // adding, removing or reordering a draw changes everything that follows it.
        var random = new Random(20240611);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        // About one place in ten lies in a cluster near z = 2000, far from the road between -5 and
        // 305. It makes long empty stretches for the casts to cross.
        Vector3 Anywhere() => random.Next(10) == 0
            ? new Vector3(R(-10, 10), R(-1, 4), R(1990, 2010))
            : new Vector3(R(-12, 12), R(-1, 4), R(-5, 305));
        int[] layers = [0, 8, 9, 13];
        // The order is part of the answer: equal distances go to the collider that joined first,
        // and overlaps are listed in this order. Add a new collider here as soon as it is made.
        var all = new List<Collider>(); // in the order they joined
        var bodies = new List<Transform>();
        var parents = new List<Transform>();

        Collider Make(Vector3 at)
        {
            var go = new GameObject("c" + all.Count);
            go.transform.position = at;
            if (random.Next(4) == 0) go.transform.rotation = Rotations.Euler(R(0, 360), R(0, 360), R(0, 360));
            // Three draws in five give a box, and one each a ball and a capsule.
            Collider c = random.Next(5) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<BoxCollider>(),
            };
            switch (c)
            {
                case SphereCollider ball: ball.radius = R(0.1f, 1.5f); break;
                case CapsuleCollider capsule: capsule.radius = R(0.1f, 0.8f); capsule.height = R(0.5f, 4f); capsule.direction = random.Next(3); break;
                case BoxCollider box: box.size = new Vector3(R(0.1f, 3f), R(0.1f, 3f), R(0.1f, 3f)); break;
            }
            c.isTrigger = random.Next(3) == 0;
            go.layer = layers[random.Next(layers.Length)];
            // One in eight gets a turned parent, and one in twelve of the rest a kinematic body.
            // No object gets both here, so moving the parents and moving the bodies later touches
            // different colliders.
            if (random.Next(8) == 0)
            {
                var parent = new GameObject("parent" + parents.Count);
                parent.transform.position = at + new Vector3(R(-2, 2), 0, R(-2, 2));
                parent.transform.rotation = Rotations.Euler(0, R(0, 360), 0);
                go.transform.SetParent(parent.transform);
                parents.Add(parent.transform);
            }
            else if (random.Next(12) == 0)
            {
                Body(go, kinematic: true);
                bodies.Add(go.transform);
            }
            all.Add(c);
            return c;
        }

        for (int i = 0; i < 400; i++) Make(Anywhere());
        for (int i = 0; i < 12; i++)
        {
            // An exact copy of a box: a cast meets both at once, and the first to join wins.
            var original = all[random.Next(all.Count)].transform;
            // Takes the place, turn and layer of any collider already made, whatever its shape.
            // The copy and its twin are both unit boxes in the same pose, and they are the pair
            // that ties.
            var copy = Box("copy" + i, original.position, Vector3.One, layer: original.gameObject.layer);
            copy.transform.rotation = original.rotation;
            var twin = Box("twin" + i, original.position, Vector3.One, layer: original.gameObject.layer);
            twin.transform.rotation = original.rotation;
            all.Add(copy);
            all.Add(twin);
        }
        for (int i = 0; i < 3; i++)
        {
            // Each floor runs from z = -10 to 310, under the whole road, and stands for colliders
            // that stretch over a great many cells. The three lie one below the other, on layers
            // 0, 8 and 9.
            all.Add(Box("floor" + i, new Vector3(R(-5, 5), -0.5f - i, 150), new Vector3(20, 1, 320), layer: layers[i]));
        }

        // Taken once, before anything moves, so that one direction in five can aim at a copy and
        // provoke a tie.
        var copies = all.Where(c => c.gameObject.name.StartsWith("copy")).ToArray();
        void Compare()
        {
            for (int q = 0; q < 300; q++)
            {
                var origin = random.Next(6) == 0 ? new Vector3(R(-40, 40), R(-5, 10), R(-100, 2100)) : Anywhere();
                Vector3 direction = random.Next(5) switch
                {
                    0 => new Vector3(random.Next(2) * 2 - 1, 0, 0), // along an axis: the box tests' parallel case
                    1 => new Vector3(R(-0.2f, 0.2f), 0, random.Next(2) * 2 - 1), // down the road, the longest walks
                    2 => copies[random.Next(copies.Length)].transform.position - origin, // at a box and its twin
                    _ => new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)),
                };
                // The difference between two places can be zero, and CompareCast divides the
                // direction by its length.
                if (direction == Vector3.Zero) direction = Vector3.UnitY;
                float radius = random.Next(3) == 0 ? 0f : R(0f, 1.5f);
                float reach = random.Next(2) == 0 ? float.PositiveInfinity : R(0, 120);
                // A quarter of the queries take all layers, a quarter one layer, a quarter random
                // bits, which may hold none of the layers in use, and the rest layers 8 and 13.
                int mask = random.Next(4) switch { 0 => ~0, 1 => 1 << layers[random.Next(layers.Length)], 2 => random.Next(), _ => (1 << 8) | (1 << 13) };
                CompareCast(all, origin, radius, direction, reach, mask);
                // Every third query also asks for an overlap, so 100 in each round. One in ten
                // uses a radius of 20 or more, which takes in large parts of the road, and the
                // array has room for only 1 to 4 results.
                if (q % 3 == 0) CompareOverlap(all, origin, random.Next(10) == 0 ? R(20, 200) : R(0, 4), mask, 1 + random.Next(4));
            }
        }

        Compare(); // nothing placed yet: every collider waits for its first step
        PhysicsStep(2);
        Compare(); // every still one in its cells

        // The draws may pick a collider more than once, which does no harm: the walk reads each
        // collider's state at the time of the query.
        for (int i = 0; i < 40; i++) all[random.Next(all.Count)].transform.position += new Vector3(R(-3, 3), R(-1, 1), R(-3, 3));
        // Turning a parent swings its child to a new place although the child's own local position
        // never changes.
        foreach (var parent in parents) parent.Rotate(new Vector3(0, R(-90, 90), 0));
        foreach (var body in bodies) body.position += new Vector3(R(-4, 4), 0, R(-4, 4));
        for (int i = 0; i < 15; i++) all[random.Next(all.Count)].gameObject.layer = layers[random.Next(layers.Length)];
        for (int i = 0; i < 15; i++) all[random.Next(all.Count)].enabled = false;
        for (int i = 0; i < 10; i++) all[random.Next(all.Count)].gameObject.SetActive(false);
        for (int i = 0; i < 10; i++) Make(Anywhere());
        Compare(); // moved, changed, switched off and new since the step
        PhysicsStep();
        Compare(); // the moved ones swept over their motion in their cells
        // Two more steps let the moved colliders come to rest before the next changes.
        PhysicsStep(2);
        for (int i = 0; i < 10; i++)
        {
            // Destroyed colliders stay in the list, so the walk depends on isActiveAndEnabled
            // being false for them.
            var gone = all[random.Next(all.Count)];
            if (gone.gameObject.transform.childCount == 0) World.DestroyImmediate(gone.gameObject);
        }
        for (int i = 0; i < 20; i++) all[random.Next(all.Count)].transform.position += new Vector3(R(-1, 1), 0, R(-1, 1));
        Compare(); // settled, then some destroyed and moved again

        // A ball of endless radius overlaps every shape at its start: it meets nothing.
        CompareCast(all, Vector3.Zero, float.PositiveInfinity, Vector3.UnitZ, float.PositiveInfinity, ~0);
    }

    /// <summary>
    /// Works out the answer by testing each collider in join order with ShapeMath and compares it
    /// with the engine's. The engine may skip colliders as it likes, but it has to end with the
    /// same one.
    /// </summary>
    private static void CompareCast(List<Collider> all, Vector3 origin, float radius, Vector3 direction, float reach, int mask)
    {
        bool hit = Physics.SphereCast(origin, radius, direction, out var info, reach, mask);
        // ShapeMath.Cast is given a unit direction, so that t is a distance. It is divided by the
        // length here because the results are compared without any tolerance.
        var dir = direction / direction.Length();
        Collider? expected = null;
        float best = reach;
        Vector3 point = default, normal = default;
        foreach (var c in all)
        {
            if (!c.isActiveAndEnabled || !LayerMask.Contains(mask, c.gameObject.layer)) continue;
            if (!ShapeMath.Cast(c.CurrentShape(), origin, dir, radius, best, out float t, out var p, out var n)) continue;
            // Once something is found, an equal distance does not replace it, so the earlier
            // collider wins a tie. The null check lets the first hit count even when it lies
            // exactly at the end of the reach.
            if (expected is not null && t >= best) continue;
            (expected, best, point, normal) = (c, t, p, n);
        }
        string what = $"cast from {origin} along {direction}, radius {radius}, reach {reach}, mask {mask:X}";
        Assert.True(hit == expected is not null, $"{what}: {(hit ? $"hit {info.collider!.name}" : "missed")}, expected {expected?.name ?? "a miss"}");
        if (!hit) return;
        // Compares the collider itself and not its name or distance, since a twin in the same pose
        // would give the same distance, point and normal.
        Assert.True(ReferenceEquals(expected, info.collider), $"{what}: hit {info.collider!.name} at {info.distance}, expected {expected!.name} at {best}");
        Assert.Equal(best, info.distance);
        Assert.Equal(point, info.point);
        Assert.Equal(normal, info.normal);
    }

    private static void CompareOverlap(List<Collider> all, Vector3 position, float radius, int mask, int room)
    {
        var ball = ColliderShape.Sphere(position, radius);
        // Keeps the join order, and the comparison below is by sequence, so the right colliders in
        // another order would fail too.
        var expected = all.Where(c => c.isActiveAndEnabled && LayerMask.Contains(mask, c.gameObject.layer) && ShapeMath.Overlaps(ball, c.CurrentShape())).ToArray();
        Assert.Equal(expected, Physics.OverlapSphere(position, radius, mask));
        var results = new Collider[room];
        int n = Physics.OverlapSphereNonAlloc(position, radius, results, mask);
        // Checks the count along with the content. With 5 colliders touched and room for 3, n has
        // to be 3 and the array has to hold the first three.
        Assert.Equal(expected.Take(room), results.Take(n));
    }

    /// <summary>
    /// The colliders are made by functions, so they are built while the test runs and not when the
    /// cases are listed. The box's width and centre follow its scale: 1 x 2 = 2 wide, centred at
    /// (10, 1, 0). The ball's diameter of 1 grows by its largest scale to 3 on each axis. The
    /// capsule is 4 x 2 = 8 long on its own z, which the parent's quarter turn lays along x.
    /// </summary>
    public static TheoryData<string, Func<Collider>, float[], float[]> BoundsCases => new()
    {
        { "a box under a stretched object", () =>
            {
                var b = Add<BoxCollider>("b", new Vector3(10, 0, 0), b => { b.center = new Vector3(0, 1, 0); b.size = new Vector3(1, 2, 3); });
                b.transform.localScale = new Vector3(2, 1, 1);
                return b;
            }, [10, 1, 0], [2, 2, 3] },
        { "a ball takes its largest scale", () =>
            {
                var s = Add<SphereCollider>("s", Vector3.Zero);
                s.transform.localScale = new Vector3(1, 3, 1);
                return s;
            }, [0, 0, 0], [3, 3, 3] },
        { "a capsule along z under a parent turned a quarter about y", () =>
            {
                var parent = new GameObject("parent");
                parent.transform.rotation = Rotations.Euler(0, 90, 0);
                var c = Add<CapsuleCollider>("c", Vector3.Zero, c => { c.direction = 2; c.height = 4; c.radius = 0.5f; });
                c.transform.SetParent(parent.transform, false);
                c.transform.localScale = new Vector3(1, 1, 2);
                return c;
            }, [0, 0, 0], [8, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Collider_volumes_follow_their_transform(string name, Func<Collider> make, float[] center, float[] size)
    {
        _ = name;
        var b = make().bounds;
        Near(new Vector3(center[0], center[1], center[2]), b.center);
        Near(new Vector3(size[0], size[1], size[2]), b.size);
    }

    // ---- Fast movers ----

    [Fact]
    public void A_fast_body_meets_a_thin_trigger_it_passes_through()
    {
        // The wall fills z from 9.975 to 10.025. The ball stands at 9 after step 3 and at 12 after
        // step 4, and with radius 0.1 it touches the wall at neither place.
        var wall = Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 0.05f), trigger: true);
        var count = wall.gameObject.AddComponent<Counter>();
        var ball = Add<SphereCollider>("ball", Vector3.Zero, s => s.radius = 0.1f);
        var body = Body(ball.gameObject, gravity: false);
        body.velocity = new Vector3(0, 0, 150); // three units a step
        // Eight steps of 3 carry it to 24, well past the wall, so the exit has had time to come
        // and a second enter would show.
        PhysicsStep(8);
        Assert.True(ball.transform.position.Z > 20);
        Assert.Equal((1, 1), (count.Enters, count.Exits));
    }

    [Fact]
    public void A_collider_driven_fast_by_its_transform_is_swept_but_a_jump_is_not()
    {
        var wall = Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.05f), trigger: true);
        var count = wall.gameObject.AddComponent<Counter>();
        var runner = Add<BoxCollider>("runner", Vector3.Zero, b => b.size = new Vector3(0.2f, 0.2f, 0.2f));
        Body(runner.gameObject, kinematic: true);
        // Gives the runner a place from the step before. The sweep needs one to start from.
        PhysicsStep();
        for (int i = 1; i <= 6; i++)
        {
            // The wall at 5 is crossed between the places 4 and 6, and the runner's half size of
            // 0.1 reaches it from neither.
            runner.transform.position = new Vector3(0, 0, 2f * i); // two units a step, never inside the wall at a step
            PhysicsStep();
        }
        Assert.Equal((1, 1), (count.Enters, count.Exits));

        // Placed back behind the wall in one go (a revive at a checkpoint): not a pass through it.
        runner.transform.position = new Vector3(0, 0, -10);
        // The move from 12 to -10 leads through the wall as well, but at 22 units in one step it
        // is taken as a jump. The second step would catch an exit that came late.
        PhysicsStep(2);
        Assert.Equal((1, 1), (count.Enters, count.Exits));
    }

    [Fact]
    public void A_body_turned_out_of_a_trigger_in_one_step_leaves_it_on_that_step()
    {
        var gate = Box("gate", new Vector3(1.8f, 0, 0), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        var count = gate.gameObject.AddComponent<Counter>();
        // The rod reaches x = 2 and the gate covers 1.65 to 1.95, so only its outer end lies in
        // the gate.
        var rod = Add<BoxCollider>("rod", Vector3.Zero, b => b.size = new Vector3(4, 0.2f, 0.2f));
        var body = Body(rod.gameObject, gravity: false);
        // Without angular drag the speed set below gives the full quarter turn; drag would leave
        // the rod short of it.
        body.angularDrag = 0;
        PhysicsStep(15); // long enough to fall asleep where it lies, its tip in the gate
        Assert.True(body.IsSleeping());
        Assert.Equal((1, 0), (count.Enters, count.Exits));

        // About 78.5 radians per second for 0.02 seconds. The rod then stands along y, clear of
        // the gate. Its centre has not moved, so the engine has to notice the turn, and it has to
        // wake a body that was asleep.
        body.angularVelocity = new Vector3(0, 0, MathF.PI / 2 / StepLength); // a quarter turn in one step
        PhysicsStep();
        Assert.Equal((1, 1), (count.Enters, count.Exits));
    }

    // ---- Bodies ----

    [Fact]
    public void Gravity_pulls_a_body_down()
    {
        var body = Body(Add<SphereCollider>("ball", new Vector3(0, 100, 0)).gameObject);
        PhysicsStep(50);
        Assert.Equal(-9.81f, body.velocity.Y, 3);
        // Fifty steps make one second. Adding gravity to the velocity before moving gives a fall
        // of 9.81 x 0.0004 x 1275 = 5.003, so a height of 94.997. Moving first would give about
        // 95.19 and fall outside the range.
        Assert.InRange(body.transform.position.Y, 94.9f, 95.1f);

        // The new value has to reach a body that is already falling. After one second from rest
        // the speed equals the acceleration, 1.
        Physics.gravity = new Vector3(0, -1, 0);
        body.velocity = Vector3.Zero;
        PhysicsStep(50);
        Assert.Equal(-1f, body.velocity.Y, 3);
    }

    [Theory]
    [InlineData("a kinematic body's block", false, true)]
    [InlineData("a kinematic limb of the falling body's own tree", true, false)]
    public void A_falling_body_stops_on_a_standing_kinematic_body_but_not_on_its_own_limbs(string what, bool ownLimb, bool stops)
    {
        // The ball's lower side starts at 2.75 and the block's top is at 1.25, so a ball that is
        // stopped rests with its centre at 1.5.
        var ball = Add<SphereCollider>("ball", new Vector3(0, 3, 0), s => s.radius = 0.25f);
        var body = Body(ball.gameObject);
        // A block a unit below, on a kinematic body of its own: a standing fighter, or a limb riding on the ball.
        var block = Box("block", new Vector3(0, 1, 0), new Vector3(2, 0.5f, 2));
        Body(block.gameObject, kinematic: true);
        if (ownLimb) block.transform.SetParent(ball.transform, worldPositionStays: true);
        // In 0.8 seconds a free fall covers about 3.2 units, enough to take the ball from 3 to
        // below 0 when the limb does not hold it. A ball that lands has time to come to rest.
        PhysicsStep(40);
        if (stops) Assert.InRange(ball.transform.position.Y, 1.45f, 1.55f); // resting on the block's top at 1.25
        else Assert.True(ball.transform.position.Y < 0f, $"{what}: the ball should fall on through it");
    }

    /// <summary>
    /// With mass 2 and a push of 10, Impulse gives 10 / 2 = 5 and VelocityChange ignores the mass
    /// and gives 10. Force and Acceleration act over one step of 0.02: 10 / 2 x 0.02 = 0.1 and 10 x
    /// 0.02 = 0.2. A kinematic body takes no speed from a force.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, false, 5f)]
    [InlineData(ForceMode.VelocityChange, false, 10f)]
    [InlineData(ForceMode.Force, false, 0.1f)]
    [InlineData(ForceMode.Acceleration, false, 0.2f)]
    [InlineData(ForceMode.Impulse, true, 0f)]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, bool kinematic, float expectedSpeed)
    {
        var body = Body(new GameObject("b"), kinematic, gravity: false);
        body.mass = 2;
        body.AddForce(new Vector3(10, 0, 0), mode);
        PhysicsStep();
        Assert.Equal(expectedSpeed, body.velocity.X, 4);
    }

    [Fact]
    public void Drag_slows_a_body_and_frozen_axes_do_not_turn()
    {
        var body = Body(new GameObject("b"), gravity: false);
        body.velocity = new Vector3(10, 0, 0);
        body.drag = 2;
        body.angularDrag = 0;
        body.angularVelocity = new Vector3(1, 2, 3);
        // Set after the angular velocity, so the spin about x and z that the body already has must
        // be taken away and not merely kept from growing.
        body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        PhysicsStep(50);
        Assert.InRange(body.velocity.X, 1f, 2f); // 10 / 1.04^50 = 1.4
        Near(new Vector3(0, 2, 0), body.angularVelocity);
        var turned = body.transform.eulerAngles;
        Assert.Equal(0f, turned.X, 2);
        Assert.Equal(0f, turned.Z, 2);
        // Two radians are about 114.6 degrees. The comparison is to whole degrees, which leaves
        // room for the rounding of fifty small turns.
        Assert.Equal(2f * Rotations.Rad2Deg, turned.Y, 0); // two radians about y in one second

        Assert.Throws<ArgumentOutOfRangeException>(() => body.mass = 0);
    }

    /// <summary>
    /// The push of 10 is scaled by 1 - distance / radius: 1 of 4 leaves 7.5, and 2 of 4 leaves 5.
    /// Lifting changes the direction only. The fall-off still uses the distance of 1 from the true
    /// centre, and the 7.5 is split evenly over x and y, 7.5 / sqrt(2) = 5.3033 each.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 4, 0, 7.5f, 0, 0)] // a quarter of the radius out: three quarters of the force
    [InlineData(0, 0, 2, 4, 0, 0, 0, 5f)]
    [InlineData(0, 0, 5, 4, 0, 0, 0, 0)] // beyond the radius
    [InlineData(0, 0, 5, 0, 0, 0, 0, 10f)] // radius 0: no fall-off
    [InlineData(1, 0, 0, 4, 1, 5.3033f, 5.3033f, 0)] // lifted: pushed from a point one unit below the centre
    public void An_explosion_pushes_away_from_its_centre_and_fades_with_distance(
        float x, float y, float z, float radius, float upwards, float vx, float vy, float vz)
    {
        var body = Body(new GameObject("fragment"), gravity: false);
        body.transform.position = new Vector3(x, y, z);
        body.AddExplosionForce(10f, Vector3.Zero, radius, upwards, ForceMode.Impulse);
        // Read without a step in between, so an impulse has to change the velocity at once.
        Near(new Vector3(vx, vy, vz), body.velocity);
    }

    /// <summary>
    /// The numbers are the starting speeds forward and down. The thrown capsule covers 2.4 units a
    /// step, more than the floor's thickness of 1, so it could pass the floor between two steps if
    /// its fall were not followed.
    /// </summary>
    public static TheoryData<string, Func<Collider>, float, float> LandingCases => new()
    {
        { "a box set down sliding", () => Add<BoxCollider>("box", new Vector3(0, 0.5f, 0)), 5f, 0f },
        { "a ball set down sliding", () => Add<SphereCollider>("ball", new Vector3(0, 0.5f, 0)), 5f, 0f },
        { "a box falling on it while moving on", () => Add<BoxCollider>("box", new Vector3(0, 3, 0)), 5f, 0f },
        { "a tilted box dropped", () =>
            {
                var b = Add<BoxCollider>("tilted", new Vector3(0, 3, 0));
                b.transform.rotation = Rotations.Euler(30, 0, 20);
                return b;
            }, 0f, 0f },
        { "a capsule thrown down fast", () => Add<CapsuleCollider>("capsule", new Vector3(0, 3, 0), c => c.direction = 0), 0f, -120f },
    };

    [Theory]
    [MemberData(nameof(LandingCases))]
    public void A_body_lands_on_a_floor_slides_and_comes_to_rest(string name, Func<Collider> make, float forward, float down)
    {
        _ = name;
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 200));
        var shape = make();
        var start = shape.transform.position;
        var body = Body(shape.gameObject);
        body.velocity = new Vector3(0, down, forward);
        // Waits for sleep for at most 500 steps, ten seconds of world time, so a body that keeps
        // trembling fails the test instead of hanging it.
        int steps = 0;
        while (!body.IsSleeping() && steps++ < 500) PhysicsStep();

        Assert.True(body.IsSleeping(), "the body never came to rest");
        // Exactly zero: a sleeping body has its leftover speed removed, not just made small.
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.InRange(shape.bounds.min.Y, -0.02f, 0.01f); // resting on the floor's top, not in it
        float z = body.transform.position.Z;
        // The starting height tells the cases apart: those set down start at 0.5, those dropped at
        // 3. The tilted box and the capsule have no forward speed, so no sliding distance is
        // checked for them.
        if (start.Y < 1)
            Assert.InRange(z, 1.9f, 2.4f); // friction 0.6 stops 5 units per second in 25 / (2 x 0.6 x 9.81) = 2.1 units
        else if (forward > 0)
            Assert.InRange(z, 3.5f, 4.5f); // 0.71 s of fall carries it 3.6 on; the landing takes most of its speed
    }

    [Fact]
    public void A_resting_body_falls_again_when_its_floor_goes()
    {
        // The floor's top is at 0 and the box is set down touching it, so it can fall asleep
        // within 30 steps.
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var body = Body(Add<BoxCollider>("box", new Vector3(0, 0.5f, 0)).gameObject);
        PhysicsStep(30);
        Assert.True(body.IsSleeping());
        floor.enabled = false;
        // Nothing touches the sleeping box itself; switching off what it rests on has to wake it.
        // In 0.4 seconds it then falls about 0.8, from 0.5 to below 0.
        PhysicsStep(20);
        Assert.False(body.IsSleeping());
        Assert.True(body.transform.position.Y < 0);
    }

    [Fact]
    public void Time_scale_zero_stops_physics()
    {
        var body = Body(Add<SphereCollider>("ball", new Vector3(0, 10, 0)).gameObject);
        var gate = Box("gate", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var count = gate.gameObject.AddComponent<Counter>();
        var runner = Add<SphereCollider>("runner", new Vector3(0, 0, 0));
        Body(runner.gameObject, kinematic: true);
        Time.timeScale = 0;
        runner.transform.position = new Vector3(0, 0, 5);
        // The frames still run, but at scale 0 they add no fixed time. The runner already stands
        // in the gate by its transform, yet no step comes to notice it.
        PhysicsStep(20);
        Assert.Equal(10f, body.transform.position.Y);
        Assert.Equal(0, count.Enters);
        Time.timeScale = 1;
        // The first step after the pause picks up the move that was made during it.
        PhysicsStep();
        Assert.True(body.transform.position.Y < 10f);
        Assert.Equal(1, count.Enters);
    }

    // ---- Cost ----

    [Fact]
    public void A_step_allocates_nothing_once_warm()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var pusher = Body(Add<BoxCollider>("crate", new Vector3(0, 2, 0)).gameObject);
        for (int i = 0; i < 5; i++) Box($"gate{i}", new Vector3(i * 3, 1, 5), new Vector3(1, 2, 0.1f), trigger: true).gameObject.AddComponent<Counter>();
        var runner = Add<CapsuleCollider>("runner", new Vector3(0, 1, 0));
        Body(runner.gameObject, kinematic: true);
        // Stepped directly and not through the world, so the count covers the physics step and its
        // messages without the rest of a frame.
        var physics = PhysicsWorld.Of(World);

        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // The runner crosses the gates back and forth; the crate is pushed along the floor.
                runner.transform.position = new Vector3(i % 15, 1, i % 2 == 0 ? 4 : 6);
                // The push changes sides on each step, so the crate keeps sliding on the floor and
                // does not fall asleep, which would leave its contacts out of the measurement.
                pusher.AddForce(new Vector3(i % 2 == 0 ? 30 : -30, 0, 0));
                physics.Step(World, StepLength);
            }
        }

        // Lists and caches grow to their working size during this run. The measured run then
        // repeats the same motion and needs no more room.
        Run(200);
        Assert.Equal(0, SteadyAllocation.Bytes(() => Run(200)));
        // Shows that the gates were really met. Zero bytes would prove little if no messages had
        // been sent.
        Assert.True(GameObject.Find("gate2")!.GetComponent<Counter>()!.Enters > 10);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        QueryScene();
        // Even walls stand on the left and odd ones on the right, each 2 long and 4 apart on its
        // own side, so the side casts find both walls and gaps as the runner goes along.
        for (int i = 0; i < 50; i++) Box($"wall{i}", new Vector3(i % 2 == 0 ? -3 : 3, 0, i * 2), new Vector3(0.3f, 1, 2), layer: 8);
        var runner = Add<CapsuleCollider>("runner", Vector3.Zero);
        Body(runner.gameObject, kinematic: true);
        var room = new Collider[4];
        int hits = 0;

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The runner's side casts and a look around it, with the runner and a wall moving between steps.
                runner.transform.position = new Vector3(0, 0, i % 100);
                // Moved on every frame, so the queries also meet a wall that has changed since the
                // last step.
                GameObject.Find("wall3")!.transform.position = new Vector3(3, 0, i % 7);
                if (Physics.SphereCast(runner.transform.position, 0.22f, Vector3.UnitX, out _, float.PositiveInfinity, 1 << 8)) hits++;
                if (Physics.SphereCast(runner.transform.position, 0.22f, -Vector3.UnitX, out _, float.PositiveInfinity, 1 << 8)) hits++;
                Physics.Raycast(runner.transform.position, Vector3.UnitZ, out _);
                Physics.OverlapSphereNonAlloc(runner.transform.position, 2f, room);
                // Runs a whole world frame, so the zero bytes asked for below hold for the frame
                // and the object lookup as well as for the queries.
                PhysicsStep();
            }
        }

        Run(200);
        Assert.Equal(0, SteadyAllocation.Bytes(() => Run(200)));
        // The two runs make 800 side casts. Asking for more than 300 hits makes sure that the path
        // of a found collider was measured and not just misses.
        Assert.True(hits > 300);
    }
}
