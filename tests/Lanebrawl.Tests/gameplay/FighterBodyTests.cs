/*
 * Instantiates the shipped fighter prefab and checks three things: its measurements and anchor
 * points, that triggers lead its animator into the expected states, and that clips call the sound
 * methods at the right moments. A counter component added to the body receives those sound calls.
 * The state test is driven by a table whose rows give layer changes, triggers and the states that
 * must be entered, and each row runs on a fresh body.
 */
using System.Numerics;
using Lanebrawl.Platform;
using Lanebrawl.Tests.Engine;

namespace Lanebrawl.Tests;

/// <summary>Counts the sound calls the fighter's clips make.</summary>
public sealed class SoundCallCounter : Component
{
    public int steps;
    public int punches;

    /// <summary>
    /// No code here calls this; the animation clips do, by name, so both method names must match
    /// the ones in the clips.
    /// </summary>
    public void PlayStepSound() => steps++;

    public void PlayPunchSound() => punches++;
}

/// <summary>The fighter's body as shipped: its shape, its named places, and every state of its controller.</summary>
public class FighterBodyTests : EngineFixture
{
    /// <summary>
    /// Animator layer indices, which must match the layer order in the controller. Layer 0 is the
    /// base layer.
    /// </summary>
    private const int UpperBody = 1, Stun = 2, BossFight = 3;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. The component
    /// types must be registered before a prefab that uses them is loaded.
    /// </summary>
    public FighterBodyTests()
    {
        ContentFolder.Override(null);
        GameContent.RegisterComponents();
    }

    private static GameObject NewBody() => Resources.LoadPrefab("prefabs/fighter_body").Instantiate();

    /// <summary>
    /// Fails with the missing part's name instead of handing back null, so a renamed bone is easy
    /// to spot.
    /// </summary>
    private static Transform Part(GameObject body, string name) =>
        Find(body.transform, name) ?? throw new Xunit.Sdk.XunitException($"the body has no {name}");

    /// <summary>
    /// Walks depth first and yields a parent before its children, starting with the transform
    /// itself.
    /// </summary>
    private static IEnumerable<Transform> Tree(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.childCount; i++)
            foreach (var d in Tree(t.GetChild(i))) yield return d;
    }

    /// <summary>
    /// Depth-first search that includes the starting transform; if two parts share a name, the
    /// first one met wins.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    [Fact]
    public void The_body_stands_about_1_8_tall_on_the_ground_facing_forward_with_its_named_places()
    {
        var body = NewBody();
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.transform.localToWorldMatrix;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three low bits of the corner number pick the sign on X, Y and Z. Corner 5 is
                // binary 101 and gives (0.5, -0.5, 0.5). This treats each mesh as a unit cube
                // around its origin, so the matrix alone carries its real size.
                var p = Vector3.Transform(new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f), m);
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
            }
        }

        Assert.InRange(low, -0.01f, 0.01f);
        Assert.InRange(high, 1.75f, 1.85f);
        var head = Part(body, "Head").position;
        // Takes a point 0.2 in front of the face in the face's own space. It only lands ahead of
        // the head in world Z if the face is turned forward.
        Assert.True(Part(body, "Face").TransformPoint(new Vector3(0, 0, 0.2f)).Z > head.Z + 0.15f, "the face looks along +Z");
        Assert.True(Part(body, "GloveAnchor_R").position.X > 0 && Part(body, "GloveAnchor_L").position.X < 0, "the right glove is on +X");
        Assert.True(Part(body, "CapAnchor").position.Y > head.Y + 0.4f, "the cap sits on the crown");
        Assert.True(Part(body, "EffectAnchor").IsChildOf(Part(body, "Chest")));
        // Each limb piece hangs from its own bone, so a ragdoll can throw them apart.
        foreach (var bone in new[] { "Pelvis", "Spine", "Chest", "Neck", "Head", "UpperArm_L", "Forearm_R", "Thigh_R", "Shin_L", "Foot_R" })
            Assert.NotNull(Part(body, bone).gameObject.GetComponentInChildren<MeshRenderer>());
    }

    /// <summary>
    /// A negative layer number means that layer is switched off: the boss fight rows turn UpperBody
    /// off and BossFight on. This works because layer 0 never appears in the table.
    /// </summary>
    public static TheoryData<string, int[], string[], string[]> States => new()
    {
        // what, layers switched on (1..3), triggers, states expected to be entered (in any order)
        { "idle", [], [], ["Base.idle"] },
        { "run", [], ["run"], ["Base.run", "UpperBody.guard"] },
        { "fever run", [], ["feverMode", "run"], ["Base.runFever", "UpperBody.guardFever"] },
        { "win", [], ["win"], ["Base.win"] },
        { "surprise", [-UpperBody], ["idleSurprised"], ["Base.idleSurprised"] },
        { "fall", [], ["fallDown"], ["Base.hit", "Base.fallDown"] },
        { "jump", [], ["jump"], ["Base.jump"] },
        { "landing", [], ["land"], ["Base.land", "Base.run"] },
        { "monkey bar", [], ["monkeyJump"], ["Base.monkeyJump", "Base.monkeyHang"] },
        { "off the bar", [], ["monkeyDown"], ["Base.monkeyDown", "Base.run", "UpperBody.guard"] },
        { "left punch", [], ["attackLeft"], ["UpperBody.attackLeft", "UpperBody.guard"] },
        { "right punch", [], ["attackRight"], ["UpperBody.attackRight", "UpperBody.guard"] },
        { "first stun", [Stun], ["stunOne"], ["Stun.stunOne", "Stun.empty"] },
        { "second stun", [Stun], ["stunTwo"], ["Stun.stunTwo", "Stun.empty"] },
        { "boss fight punch", [-UpperBody, BossFight], ["attackRight"], ["BossFight.attackRight", "BossFight.stance"] },
        { "final punch", [-UpperBody, BossFight], ["finalPunch"], ["BossFight.finalPunch"] },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Every_state_plays_for_a_second_moving_the_bones_without_a_complaint(string what, int[] layers, string[] triggers, string[] expected)
    {
        var body = NewBody();
        var animator = body.GetComponent<Animator>()!;
        // The log counters are shared, so the test compares against their values from before the
        // run.
        int errors = Log.ErrorCount, warnings = Log.WarningCount;
        // Lets the body settle for thirty frames before listening, so states entered at start-up
        // are not recorded. That is why the idle row, which has no trigger, has to play its state
        // explicitly.
        Step(30);
        var entered = new List<string>();
        // Keeps only names from the expected list. Other states may be entered without failing the
        // test, and the order is not checked.
        animator.stateEntered += (_, info) => entered.AddRange(expected.Where(info.IsName));
        if (triggers.Length == 0) animator.Play("idle");
        foreach (int l in layers) animator.SetLayerWeight(Math.Abs(l), l > 0 ? 1 : 0);
        // Bones are the transforms without a renderer; the visible pieces hanging from them are
        // left out.
        var bones = Tree(body.transform).Where(t => t.gameObject.GetComponent<MeshRenderer>() is null).ToArray();
        var before = bones.Select(b => b.localRotation).ToArray();
        float moved = 0;

        foreach (var t in triggers)
        {
            // Fever mode is a lasting bool on the controller, while the rest are one-shot
            // triggers. The row sets it before run, so the fever variant of the run is chosen.
            if (t == "feverMode") animator.SetBool(t, true);
            else animator.SetTrigger(t);
        }
        for (int frame = 0; frame < 60; frame++)
        {
            Step();
            // Keeps the largest turn of any bone away from its starting pose over the whole
            // second, so a clip that returns to where it began still counts as movement.
            for (int b = 0; b < bones.Length; b++) moved = MathF.Max(moved, Rotations.Angle(before[b], bones[b].localRotation));
        }

        Assert.True(expected.All(entered.Contains), $"{what}: entered {string.Join(", ", entered)}");
        Assert.True(moved > 5f, $"{what}: the bones turned at most {moved:F1} degrees");
        Assert.Equal(errors, Log.ErrorCount);
        Assert.Equal(warnings, Log.WarningCount);
    }

    [Fact]
    public void The_run_steps_on_each_foot_fall_and_a_punch_sounds_once_at_its_impact()
    {
        var body = NewBody();
        var animator = body.GetComponent<Animator>()!;
        var sounds = body.AddComponent<SoundCallCounter>();
        animator.SetTrigger("run");

        RunSeconds(1.2f);
        Assert.InRange(sounds.steps, 4, 5);
        animator.SetTrigger("attackLeft");
        // Brackets the impact: no sound by 0.1 s, one by 0.2 s, and still one a second later, so
        // the call neither comes early nor repeats.
        RunSeconds(0.1f);
        Assert.Equal(0, sounds.punches);
        RunSeconds(0.1f);
        Assert.Equal(1, sounds.punches);
        RunSeconds(1f);
        Assert.Equal(1, sounds.punches);
    }

    [Fact]
    public void In_the_boss_fight_a_punch_sounds_once_though_the_run_layer_also_hears_the_trigger()
    {
        var body = NewBody();
        var animator = body.GetComponent<Animator>()!;
        var sounds = body.AddComponent<SoundCallCounter>();
        Step();
        // Weight 0 mutes the layer's pose, but its state machine still receives the trigger.
        animator.SetLayerWeight(UpperBody, 0);
        animator.SetLayerWeight(BossFight, 1);

        animator.SetTrigger("attackRight");
        RunSeconds(0.5f);
        animator.SetTrigger("finalPunch");
        RunSeconds(1.2f);

        // One sound for each of the two punches. If the muted layer's clip also made its call, the
        // total would be higher.
        Assert.Equal(2, sounds.punches);
    }
}
