/*
 * Tests the Animator by building small controllers in code, putting them on a simple body and
 * stepping frames. Pitch, Clip, State, Go and Layer assemble the assets, Controller and Clip pass
 * them through validation, and Body makes the bones that the clips turn. A test then sets
 * triggers, bools or weights, steps, and reads the state info or the angle of a bone. Parameters
 * take effect on the next step, so nearly every check follows a Step or RunSeconds. StepCounter
 * stands on the body as the receiver of clip events.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>Counts the clip events it receives, with the clock time of each.</summary>
public sealed class StepCounter : Component
{
    public readonly List<float> Steps = new();
    public int Punches;

    /// <summary>
    /// Called by name from a clip event, with no caller in code; being private does not hide it
    /// from the animator.
    /// </summary>
    private void PlayStepSound() => Steps.Add(Time.time);

    public void PlayPunchSound() => Punches++;
}

public class AnimatorTests : EngineFixture
{
    // ---- Building blocks: a body with an arm and a leg, clips that hold or sweep them ----

    private static AnimationChannel Pitch(string bone, params (float time, float degrees)[] keys) => new()
    {
        bone = bone,
        property = AnimatedProperty.rotation,
        interpolation = Interpolation.linear,
        keys = keys.Select(k => new Keyframe(k.time, new Vector3(k.degrees, 0, 0))).ToArray(),
    };

    /// <summary>
    /// Validates the clip as it is built, so a mistake in a test's own data fails there and not as
    /// a puzzling pose later.
    /// </summary>
    private static AnimationClip Clip(float duration, bool loop, params AnimationChannel[] channels) =>
        Checked(new AnimationClip { duration = duration, loop = loop, channels = channels });

    /// <summary>Holds the bone at an angle.</summary>
    private static AnimationClip Hold(string bone, float degrees, float duration = 1f, bool loop = true) =>
        Clip(duration, loop, Pitch(bone, (0, degrees)));

    /// <summary>Sweeps the bone from 0 to the angle and back over the clip.</summary>
    private static AnimationClip Sweep(string bone, float degrees, float duration = 1f) =>
        Clip(duration, true, Pitch(bone, (0, 0), (duration / 2, degrees), (duration, 0)));

    /// <summary>
    /// A state without a clip is valid: it can be entered and left but moves no bone.
    /// </summary>
    private static AnimatorState State(string name, AnimationClip? clip, float speed = 1f, StateLoop loop = StateLoop.clip) =>
        new() { name = name, clip = clip, speed = speed, loop = loop };

    /// <summary>
    /// A "*" in from stands for any state, and a condition with a leading "!" wants the bool to be
    /// false. By default the switch is a cut, waits for no exit time, and does not restart the
    /// state it is already in.
    /// </summary>
    private static AnimatorTransition Go(string from, string to, float duration = 0f, float exitTime = 0f, bool toSelf = false,
        params string[] conditions) =>
        new() { from = from, to = to, conditions = conditions, exitTime = exitTime, duration = duration, toSelf = toSelf };

    private static AnimatorLayer Layer(string name, float weight, string defaultState, AnimatorState[] states, params AnimatorTransition[] transitions) =>
        new() { name = name, defaultWeight = weight, defaultState = defaultState, states = states, transitions = transitions };

    private static AnimatorController Controller(AnimatorParameter[] parameters, params AnimatorLayer[] layers) =>
        Checked(new AnimatorController { parameters = parameters, layers = layers });

    private static AnimatorParameter Trigger(string name) => new() { name = name, type = AnimatorParameterType.trigger };

    private static AnimatorParameter Bool(string name) => new() { name = name, type = AnimatorParameterType.@bool };

    /// <summary>
    /// Fails with every reported field and problem in one message, and hands the same asset back so
    /// that builders can be nested.
    /// </summary>
    private static T Checked<T>(T asset) where T : IContentValidator
    {
        var errors = new ContentErrors();
        asset.Validate(errors);
        Assert.False(errors.Any, string.Join("; ", errors.Entries.Select(e => $"{e.field}: {e.problem}")));
        return asset;
    }

    /// <summary>
    /// Builds Body &gt; Hips &gt; Arm and Leg. The arm rests away from the origin, so a position
    /// clip can be told apart as an offset from rest. The bones exist before the animator is added,
    /// because bones that come later are found only by Rebind.
    /// </summary>
    private (GameObject body, Animator animator, Transform arm, Transform leg) Body(AnimatorController controller, string name = "Body")
    {
        var body = new GameObject(name);
        var hips = new GameObject("Hips");
        hips.transform.SetParent(body.transform, false);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(hips.transform, false);
        arm.transform.localPosition = new Vector3(0.3f, 0.5f, 0);
        var leg = new GameObject("Leg");
        leg.transform.SetParent(hips.transform, false);
        var animator = body.AddComponent<Animator>();
        animator.controller = controller;
        return (body, animator, arm.transform, leg.transform);
    }

    /// <summary>The bone's turn about its x axis, in degrees from -180 to 180.</summary>
    private static float PitchOf(Transform t)
    {
        float x = Rotations.ToEuler(t.localRotation).X;
        // Folds the upper half of the circle to negative angles, so that 300 reads as -60 and can
        // be compared with the angle given to a clip.
        return x > 180 ? x - 360 : x;
    }

    // ---- Transitions ----

    [Fact]
    public void A_trigger_switches_every_layer_that_listens_in_the_same_frame_and_is_then_used_up()
    {
        // Both layers listen to the same trigger, so the first layer to take it must not use it up
        // before the second has seen it. Only the base layer's transition may re-enter its own
        // state, which makes a trigger left set visible.
        var ctrl = Controller([Trigger("punch")],
            Layer("Base", 1, "idle", [State("idle", Hold("Leg", 0)), State("punch", Hold("Leg", 20))],
                Go("*", "punch", toSelf: true, conditions: "punch")),
            Layer("Upper", 1, "guard", [State("guard", Hold("Arm", 0)), State("punch", Hold("Arm", 80))],
                Go("*", "punch", conditions: "punch")));
        var (_, animator, arm, leg) = Body(ctrl);
        Step(10);

        animator.SetTrigger("punch");
        Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("punch"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Upper.punch"));
        Assert.Equal(20f, PitchOf(leg), 2);
        Assert.Equal(80f, PitchOf(arm), 2);
        // Used up: the base layer's punch, which may start over, does not start over again.
        Step(30);
        // Thirty frames are half of the one-second clip. Had the trigger stayed set, the state
        // would restart each frame and its time would stay near 0.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_one_does_or_it_is_reset()
    {
        var ctrl = Controller([Trigger("go"), Trigger("back")],
            Layer("Base", 1, "a", [State("a", null), State("b", null)],
                Go("a", "b", conditions: "go"), Go("b", "a", conditions: "back")));
        var (_, animator, _, _) = Body(ctrl);

        // Nothing leads out of "a" on "back", so the trigger waits there instead of being dropped.
        animator.SetTrigger("back");
        Step(5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("a"));
        animator.SetTrigger("go");
        // One frame takes "go" to "b", and the next takes the waiting "back" to "a" again.
        Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("a"), "the waiting 'back' fired as soon as 'b' was reached");

        animator.SetTrigger("back");
        // With "back" withdrawn before "go" is used, "b" is reached and kept.
        animator.ResetTrigger("back");
        animator.SetTrigger("go");
        Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("b"));
    }

    [Theory]
    [InlineData(false, "run", 10f)]
    [InlineData(true, "runFever", 40f)]
    public void A_bool_picks_the_state_a_trigger_leads_to_and_switches_it_while_playing(bool fever, string expected, float legAngle)
    {
        // The two "*" transitions share a trigger and differ in the bool, so exactly one can pass.
        // The other two have no trigger and follow the bool alone while a run state plays.
        var ctrl = Controller([Trigger("run"), Bool("feverMode")],
            Layer("Base", 1, "idle", [State("idle", Hold("Leg", 0)), State("run", Hold("Leg", 10)), State("runFever", Hold("Leg", 40))],
                Go("*", "run", conditions: ["run", "!feverMode"]),
                Go("*", "runFever", conditions: ["run", "feverMode"]),
                Go("run", "runFever", conditions: "feverMode"),
                Go("runFever", "run", conditions: "!feverMode")));
        var (_, animator, _, leg) = Body(ctrl);
        animator.SetBool("feverMode", fever);
        animator.SetTrigger("run");
        Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(expected));
        Assert.Equal(legAngle, PitchOf(leg), 2);

        // Only the bool changes here; the trigger was used up on the way in, so the switch must
        // come from the direct transition between the run states.
        animator.SetBool("feverMode", !fever);
        Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(fever ? "run" : "runFever"));
        Assert.Equal(!fever, animator.GetBool("feverMode"));
    }

    [Fact]
    public void An_exit_time_returns_when_the_clip_has_played_that_far()
    {
        // Exit time is a fraction of the clip, not seconds: 1 on a clip of 0.5 s means leaving
        // after 0.5 s. The transition back has no condition, so time alone fires it.
        var ctrl = Controller([Trigger("punch")],
            Layer("Base", 1, "idle", [State("idle", Hold("Arm", 0)), State("punch", Hold("Arm", 90, duration: 0.5f, loop: false))],
                Go("*", "punch", conditions: "punch"),
                Go("punch", "idle", exitTime: 1f)));
        var (_, animator, _, _) = Body(ctrl);
        animator.SetTrigger("punch");
        Step();

        // The checks at 0.45 s and 0.55 s lie on either side of the clip's end.
        RunSeconds(0.45f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("punch"));
        RunSeconds(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_and_one_cut_short_goes_on_from_the_pose_shown()
    {
        var ctrl = Controller([Trigger("raise"), Trigger("drop")],
            Layer("Base", 1, "rest", [State("rest", Hold("Arm", 0)), State("up", Hold("Arm", 90)), State("down", Hold("Arm", -60))],
                Go("*", "up", duration: 0.5f, conditions: "raise"),
                Go("*", "down", duration: 0.5f, conditions: "drop")));
        var (_, animator, arm, _) = Body(ctrl);
        Step();

        animator.SetTrigger("raise");
        Step();
        // Half of the 0.5 s fade leaves the arm midway between 0 and 90, at 45.
        RunSeconds(0.25f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(45f, PitchOf(arm), 2);

        animator.SetTrigger("drop");
        Step();
        // The new fade must start from the 45 degrees on show. Starting from the full "up" pose
        // would jump to nearly 90, and from "rest" to nearly 0.
        Assert.InRange(PitchOf(arm), 40f, 46f);
        RunSeconds(0.55f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(-60f, PitchOf(arm), 1);
    }

    // ---- Layers ----

    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 0f)]
    public void A_layer_overrides_only_the_bones_it_moves_by_its_weight(float weight, float armAngle)
    {
        // The guard layer holds the arm at 0 over a base of 90, so a weight of 0.5 gives 45. It
        // has no channel for the leg, which therefore keeps the base's 30 at each weight.
        var ctrl = Controller([],
            Layer("Base", 1, "run", [State("run", Clip(1, true, Pitch("Arm", (0, 90)), Pitch("Leg", (0, 30))))]),
            Layer("Guard", 1, "guard", [State("guard", Hold("Arm", 0))]));
        var (_, animator, arm, leg) = Body(ctrl);
        animator.SetLayerWeight(1, weight);
        Step();

        Assert.Equal(armAngle, PitchOf(arm), 2);
        Assert.Equal(30f, PitchOf(leg), 2);
        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(2, animator.layerCount);
    }

    [Fact]
    public void Clip_values_are_taken_from_the_rest_pose_and_bones_no_clip_moves_are_left_alone()
    {
        var ctrl = Controller([],
            Layer("Base", 1, "bob", [State("bob", Clip(1, true,
                new AnimationChannel
                {
                    bone = "Arm", property = AnimatedProperty.position, interpolation = Interpolation.smooth,
                    keys = [new(0, Vector3.Zero), new(0.5f, new Vector3(0, 0.1f, 0)), new(1, Vector3.Zero)],
                }))]));
        var (_, _, arm, leg) = Body(ctrl);
        // Set from outside after the controller is in place: no channel drives the leg or the
        // arm's rotation, so both changes must survive the animation.
        leg.localScale = new Vector3(2, 2, 2);
        arm.localRotation = Rotations.Euler(10, 0, 0);
        Step();
        RunSeconds(0.5f);

        // The key's 0.1 is added to the arm's rest height of 0.5, and its zero in x leaves the 0.3
        // from rest.
        Assert.Equal(0.6f, arm.localPosition.Y, 2);
        Assert.Equal(0.3f, arm.localPosition.X, 4);
        Assert.Equal(10f, PitchOf(arm), 2);
        Assert.Equal(new Vector3(2, 2, 2), leg.localScale);
    }

    // ---- Events and hooks ----

    [Fact]
    public void Events_fire_once_per_loop_at_their_time_and_not_from_a_layer_at_weight_zero()
    {
        var run = Clip(1, true, Pitch("Leg", (0, 0), (0.5f, 20), (1, 0)));
        // The second event names a method that no component has; the error count below shows that
        // this is tolerated.
        run.events = [new AnimationEvent { time = 0.25f, method = "PlayStepSound" }, new AnimationEvent { time = 0.75f, method = "NobodyListens" }];
        var punch = Hold("Arm", 90);
        punch.events = [new AnimationEvent { time = 0f, method = "PlayPunchSound" }];
        var ctrl = Controller([],
            Layer("Base", 1, "run", [State("run", run)]),
            Layer("Boss", 0, "punch", [State("punch", punch)]));
        var (body, _, _, _) = Body(ctrl);
        var counter = body.AddComponent<StepCounter>();
        int errors = Log.ErrorCount;

        // In 3.1 s the event at 0.25 comes due at 0.25, 1.25 and 2.25 s, three times in all.
        RunSeconds(3.1f);

        Assert.Equal(3, counter.Steps.Count);
        // An event can fire only on a frame, so it may come up to one frame after its time but not
        // before it.
        for (int i = 0; i < 3; i++) Assert.InRange(counter.Steps[i], i + 0.25f, i + 0.25f + Frame + 1e-4f);
        // The punch event is at the very start of a looping clip, so the zero weight is what keeps
        // it silent.
        Assert.Equal(0, counter.Punches);
        Assert.Equal(errors, Log.ErrorCount);

        // A disabled receiver gets no events, though the clip passes the event's time once more in
        // this second.
        counter.enabled = false;
        RunSeconds(1f);
        Assert.Equal(3, counter.Steps.Count);
    }

    /// <summary>
    /// Entering counts as passing time 0, and so does each wrap of the loop. The 0.5 s clip fires
    /// on entry, then at about 0.5 and 1.0 s, which makes three; triggering the state again from
    /// itself makes four.
    /// </summary>
    [Fact]
    public void An_event_at_the_start_fires_on_entering_and_on_each_loop()
    {
        var punch = Hold("Arm", 90, duration: 0.5f);
        punch.events = [new AnimationEvent { time = 0f, method = "PlayPunchSound" }];
        var ctrl = Controller([Trigger("punch")],
            Layer("Base", 1, "idle", [State("idle", null), State("punch", punch)], Go("*", "punch", toSelf: true, conditions: "punch")));
        var (body, animator, _, _) = Body(ctrl);
        var counter = body.AddComponent<StepCounter>();
        Step();

        animator.SetTrigger("punch");
        Step(2);
        Assert.Equal(1, counter.Punches);
        RunSeconds(1.05f);
        Assert.Equal(3, counter.Punches);
        animator.SetTrigger("punch");
        Step(2);
        Assert.Equal(4, counter.Punches);
    }

    [Fact]
    public void Entering_a_state_is_announced_for_the_default_states_transitions_and_plays()
    {
        var ctrl = Controller([Trigger("go")],
            Layer("Base", 1, "a", [State("a", null), State("b", null)], Go("a", "b", duration: 0.1f, conditions: "go")),
            Layer("Top", 0, "c", [State("c", null)]));
        var (_, animator, _, _) = Body(ctrl);
        var seen = new List<string>();
        // Subscribed before the first step, since the default states are announced then. The layer
        // number in front shows the order among layers.
        animator.stateEntered += (layer, info) =>
            seen.Add($"{layer}:{(info.IsName("a") ? "a" : info.IsName("b") ? "b" : info.IsName("Top.c") ? "c" : "?")}");

        Step();
        animator.SetTrigger("go");
        // The fade lasts 0.1 s and only one frame is stepped, so "b" is announced when its
        // transition begins, not when it ends.
        Step();
        animator.Play("a");
        Step();

        // The top layer has weight zero and still announces its default state, unlike clip events,
        // which such a layer holds back.
        Assert.Equal(["0:a", "1:c", "0:b", "0:a"], seen);
    }

    // ---- Playing by hash, rebinding, speed ----

    private static AnimatorController SwapController() => Controller([Trigger("wave")],
        Layer("Base", 1, "idle", [State("idle", Hold("Leg", 0)), State("walk", Sweep("Leg", 40))]),
        Layer("Upper", 1, "rest", [State("rest", Hold("Arm", 0)), State("wave", Sweep("Arm", 60, 2f))], Go("*", "wave", conditions: "wave")));

    /// <summary>
    /// Moves the animation from one body to another: read each layer's state, then play it by full
    /// path hash at the same normalized time on the new body. The upper layer must carry on with
    /// its wave although the new animator never got the trigger.
    /// </summary>
    [Fact]
    public void Playing_a_saved_full_path_hash_restores_each_layer_on_another_body()
    {
        var ctrl = SwapController();
        var (oldBody, before, oldArm, _) = Body(ctrl, "Small");
        before.Play("walk", 0, 0.1f);
        before.SetTrigger("wave");
        RunSeconds(0.5f);
        // Read before Rebind, which returns the old animator to its default states.
        var saved = Enumerable.Range(0, before.layerCount).Select(before.GetCurrentAnimatorStateInfo).ToArray();
        float armBefore = PitchOf(oldArm);

        before.Rebind();
        oldBody.SetActive(false);
        var (_, after, newArm, newLeg) = Body(ctrl, "Big");
        for (int l = 0; l < saved.Length; l++) after.Play(saved[l].fullPathHash, l, saved[l].normalizedTime);
        Step();

        Assert.True(after.GetCurrentAnimatorStateInfo(0).IsName("Base.walk"));
        Assert.True(after.GetCurrentAnimatorStateInfo(1).IsName("wave"));
        // The step after Play moves the two-second wave on by one frame, about 0.008 of its
        // length, which the tolerance of 0.01 allows. In the same frame the arm turns about 1
        // degree, hence the 1.5 below.
        Assert.Equal(saved[1].normalizedTime, after.GetCurrentAnimatorStateInfo(1).normalizedTime, 0.01);
        Assert.Equal(armBefore, PitchOf(newArm), 1.5);
        Assert.NotEqual(0f, PitchOf(newLeg));
        // Rebind has put the old arm back at rest, and the inactive body stays that way.
        Assert.Equal(0f, PitchOf(oldArm), 3);
    }

    [Fact]
    public void Rebind_starts_over_at_rest_and_finds_bones_that_came_later()
    {
        var ctrl = Controller([Trigger("wave"), Bool("feverMode")],
            Layer("Base", 1, "idle", [State("idle", null), State("wave", Clip(1, true, Pitch("Arm", (0, 45)), Pitch("Tail", (0, 30))))],
                Go("*", "wave", conditions: "wave")),
            Layer("Extra", 0.25f, "idle", [State("idle", null)]));
        var (body, animator, arm, _) = Body(ctrl);
        animator.SetTrigger("wave");
        animator.SetBool("feverMode", true);
        // Weight, bool and state are all moved away from their defaults, so that Rebind has
        // something to undo in each.
        animator.SetLayerWeight(1, 1f);
        Step();
        Assert.Equal(45f, PitchOf(arm), 2);
        var tail = new GameObject("Tail").transform;
        tail.SetParent(body.transform, false);
        Step();
        // The clip has a channel for the tail, but the bones were looked up before the tail
        // existed, so it does not move yet.
        Assert.Equal(0f, PitchOf(tail), 3);

        animator.Rebind();

        // No step lies in between: Rebind itself restores the pose, the default state, the bool
        // and the layer's default weight.
        Assert.Equal(0f, PitchOf(arm), 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.False(animator.GetBool("feverMode"));
        Assert.Equal(0.25f, animator.GetLayerWeight(1));
        animator.SetTrigger("wave");
        Step();
        // Playing the same state again now turns the tail, because Rebind looked the bones up
        // anew.
        Assert.Equal(30f, PitchOf(tail), 2);
    }

    /// <summary>
    /// The expected share of the one-second clip is 0.25 s times speed times time scale: speed 2
    /// plays 0.5 and speed 0.5 plays 0.125. A zero in either factor stops it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.125f)]
    public void Animator_speed_and_time_scale_set_the_pace_and_zero_holds_the_pose(float speed, float timeScale, float played)
    {
        var (_, animator, _, leg) = Body(SwapController());
        animator.Play("walk");
        // Six frames bring the leg part of the way up its sweep, so a held pose differs from the
        // rest pose.
        Step(6);
        float start = PitchOf(leg);
        float before = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        animator.speed = speed;
        Time.timeScale = timeScale;

        RunSeconds(0.25f);

        Assert.Equal(played, animator.GetCurrentAnimatorStateInfo(0).normalizedTime - before, 0.002);
        if (played == 0) Assert.Equal(start, PitchOf(leg), 4);
        else Assert.NotEqual(start, PitchOf(leg));
    }

    [Fact]
    public void Unknown_names_are_warned_about_and_change_nothing()
    {
        var (_, animator, _, _) = Body(SwapController());
        int warnings = Log.WarningCount;

        // Four calls, one warning each: a trigger that does not exist, a bool set on a trigger
        // parameter, a state that does not exist and a layer beyond the last. None may throw, and
        // the step must add no further warning.
        animator.SetTrigger("jmup");
        animator.SetBool("wave", true);
        animator.Play("nowhere");
        animator.SetLayerWeight(7, 1);
        Step();

        Assert.Equal(warnings + 4, Log.WarningCount);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_where_they_are()
    {
        var (_, animator, arm, _) = Body(SwapController());
        animator.SetTrigger("wave");
        RunSeconds(0.5f);
        float held = PitchOf(arm);

        animator.enabled = false;
        RunSeconds(0.5f);

        Assert.Equal(held, PitchOf(arm), 4);
        // Turning the arm by hand shows that the disabled animator has stopped writing; merely
        // holding its last pose would put the arm back.
        arm.localRotation = Quaternion.Identity;
        Step();
        Assert.Equal(0f, PitchOf(arm), 4);
    }

    /// <summary>
    /// Covers the costly paths together: smooth channels, two layers, clip events, fades, exit
    /// times and restarts of a state by its own trigger.
    /// </summary>
    [Fact]
    public void Thirty_animated_bodies_allocate_nothing_per_frame()
    {
        var run = Clip(0.6f, true,
            Enumerable.Range(0, 20).Select(i => new AnimationChannel
            {
                bone = $"Bone{i}", property = AnimatedProperty.rotation, interpolation = Interpolation.smooth,
                keys = [new(0, Vector3.Zero), new(0.2f, new Vector3(20, i, 0)), new(0.4f, new Vector3(-20, 0, i)), new(0.6f, Vector3.Zero)],
            }).ToArray());
        run.events = [new AnimationEvent { time = 0.1f, method = "PlayStepSound" }, new AnimationEvent { time = 0.4f, method = "PlayStepSound" }];
        var punch = Clip(0.3f, false, Pitch("Bone3", (0, 0), (0.1f, -90), (0.3f, 0)), Pitch("Bone4", (0, 0), (0.1f, 30), (0.3f, 0)));
        punch.events = [new AnimationEvent { time = 0.1f, method = "PlayPunchSound" }];
        var ctrl = Controller([Trigger("punch")],
            Layer("Base", 1, "run", [State("run", run)]),
            Layer("Upper", 1, "empty", [State("empty", null), State("punch", punch)],
                Go("*", "punch", duration: 0.05f, toSelf: true, conditions: "punch"), Go("punch", "empty", duration: 0.1f, exitTime: 1)));
        var animators = new List<Animator>();
        var counters = new List<StepCounter>();
        for (int f = 0; f < 30; f++)
        {
            var root = new GameObject($"Fighter{f}");
            var parent = root.transform;
            for (int i = 0; i < 20; i++)
            {
                var bone = new GameObject($"Bone{i}").transform;
                // Each fifth bone hangs from the root and the others from the bone before, giving
                // four chains of five.
                bone.SetParent(i % 5 == 0 ? root.transform : parent, false);
                parent = bone;
            }
            var a = root.AddComponent<Animator>();
            a.controller = ctrl;
            animators.Add(a);
            var c = root.AddComponent<StepCounter>();
            // Room for far more steps than the test plays, so that a growing list is not counted
            // as the animator's allocation.
            c.Steps.Capacity = 1000;
            counters.Add(c);
        }
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // A punch every 20 frames is one each third of a second: long enough for the event
                // at 0.1 s to fire before the next trigger.
                if (i % 20 == 0) foreach (var a in animators) a.SetTrigger("punch");
                World.Step(Frame);
            }
        }
        // Long enough for the runtime to settle its compiled code, which a fresh build still allocates for.
        Play(600);

        long bytes = SteadyAllocation.Bytes(() => Play(600));

        Assert.Equal(0, bytes);
        // Guards against a hollow pass, since animators that did nothing would allocate nothing
        // either. One run of 600 frames gives at most 30 punches per body, so more than 30 means
        // that punches landed beyond a single run.
        Assert.All(counters, c => Assert.True(c.Steps.Count > 20 && c.Punches > 30));
    }
}
