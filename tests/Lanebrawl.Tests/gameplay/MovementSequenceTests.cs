/*
 * Drives the player's movement controller through jumps, bar hangs, path switches and pit-stop
 * lanes, and checks offsets, speed, bounds and steering as simulated time passes. StartRunning
 * comes first in tests that need a moving fighter: it stores the main path and begins recording
 * animator states. The tests then build a pad, path or lane in code, trigger the move directly and
 * step frames. Many check twice, once during the move and once after it, since the end must give
 * back steering, offsets and speed.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The jump, the monkey-bar hang and the switches onto and off side paths, on the tutorial level's straight road.</summary>
public sealed class MovementSequenceTests : IDisposable
{
    private readonly GameHarness _game = new();
    /// <summary>
    /// Names of the watched animator states in the order they were entered, filled only once
    /// StartRunning has hooked the animator.
    /// </summary>
    private readonly List<string> _states = new();
    private HeadlessHost Host => _game.Host;
    private PlayerMovementController Movement => _game.Movement;
    private SplineFollower Follower => _game.Player.GetComponent<SplineFollower>()!;
    /// <summary>
    /// Null until StartRunning sets it. The arc theory builds its pad without it, as the arc is
    /// worked out from fractions alone.
    /// </summary>
    private SplinePath MainPath = null!;

    /// <summary>
    /// The path and the animator are read after the start press, when the run is under way. Only
    /// the animator of the body shown at that moment is listened to, so a test that swaps the body
    /// would miss later states.
    /// </summary>
    private void StartRunning()
    {
        _game.StartGameScene();
        Host.Step(3);
        _game.PressToStart();
        MainPath = Follower.spline!;
        var animator = _game.Player.GetComponent<GenericFSM>()!.CurrentAnimator!;
        // The event carries only a hash, so the dictionary is keyed by each name's hash and leads
        // back to the name.
        var names = new[] { "jump", "land", "monkeyJump", "monkeyHang", "monkeyDown" }.ToDictionary(Animator.StringToHash);
        animator.stateEntered += (layer, info) =>
        {
            if (layer == 0 && names.TryGetValue(info.shortNameHash, out var name)) _states.Add(name);
        };
    }

    /// <summary>
    /// Both position and endOffset are fractions of the path, and the landing is their sum: 0.5 +
    /// 0.1 = 0.6. midYOffset is twice the height the arc reaches.
    /// </summary>
    private JumpController Pad(double position, float endOffset, float midYOffset)
    {
        var pad = new GameObject("Pad").AddComponent<JumpController>();
        pad.spline = MainPath;
        pad.position = position;
        pad.endOffset = endOffset;
        pad.midYOffset = midYOffset;
        return pad;
    }

    private Transform PickupBox => _game.Player.GetComponentInChildren<PickupHitbox>()!.transform;

    /// <summary>
    /// With take-off at 0.4 and landing at 0.6, t is (p - 0.4) / 0.2. The heights fit 2t(1 - t) x
    /// midYOffset: at t = 0.25 that is 0.375 x 4 = 1.5, and at t = 0.5 it is 0.5 x 4 = 2.
    /// </summary>
    [Theory]
    [InlineData(0.40, 0.0, 0.0)]    // take-off
    [InlineData(0.45, 0.25, 1.5)]
    [InlineData(0.50, 0.5, 2.0)]    // the peak, half of midYOffset
    [InlineData(0.60, 1.0, 0.0)]    // landing
    public void The_jump_arc_runs_from_the_take_off_over_its_peak_to_the_landing(double p, float t, float height)
    {
        _game.StartGameScene();
        var pad = Pad(0.5, 0.1f, 4f);
        pad.startPoint = 0.4f;
        Assert.Equal(0.6f, pad.GetEndPosition(), 5);
        Assert.Equal(t, pad.EvaluateJumpPositionNormalized((float)p), 4);
        Assert.Equal(height, pad.EvaluateJumpHigh((float)p), 4);
    }

    [Fact]
    public void A_jump_lifts_the_fighter_along_the_arc_lands_once_past_ninety_percent_and_gives_the_steering_back()
    {
        StartRunning();
        var pad = Pad(_game.Percent + 0.01, 0.08f, 4f);
        pad.GetHittedBy(PickupBox, "pickupHitbox");
        Assert.False(Movement.CanMove); // the pad's default keeps the steering off in the air

        float peak = 0f;
        float? normalizedAtLanding = null;
        // Runs up to the landing point, with 300 frames as a limit so that a fighter that stops
        // can't hang the test.
        for (int i = 0; i < 300 && _game.Percent < pad.GetEndPosition(); i++)
        {
            Host.Step();
            peak = MathF.Max(peak, Movement.YOffset);
            Assert.Equal(Movement.YOffset, Follower.motionOffset.Y, 4);
            // Notes the progress at the first frame that shows the landing. The state begins just
            // past 0.9, and the upper limit of 0.97 leaves room for the distance covered in one
            // frame.
            if (normalizedAtLanding is null && _states.Contains("land")) normalizedAtLanding = pad.EvaluateJumpPositionNormalized((float)_game.Percent);
        }
        Host.Step();
        Assert.Single(_states, "jump");
        // Frames sample the arc and may step over its very top, so the peak may fall slightly
        // short of 2.
        Assert.InRange(peak, 1.95f, 2.0f);
        Assert.NotNull(normalizedAtLanding);
        Assert.InRange(normalizedAtLanding!.Value, 0.9f, 0.97f);
        Assert.Single(_states, "land");
        Assert.Equal(0f, Movement.YOffset);
        Assert.True(Movement.CanMove);
    }

    [Fact]
    public void A_jump_that_starts_past_its_landing_point_ends_at_once()
    {
        StartRunning();
        // The landing lies at -0.1 + 0.05, which is 0.05 behind the fighter. The jump has to end
        // inside the hit call, before any frame runs.
        var pad = Pad(_game.Percent - 0.1, 0.05f, 4f);
        pad.GetHittedBy(PickupBox, "pickupHitbox");
        Assert.Equal(0f, Movement.YOffset);
        Assert.True(Movement.CanMove);
        Host.Step();
        Assert.DoesNotContain("land", _states);
    }

    /// <summary>
    /// The hang is the request less twice the hand's distance from the origin, kept between 50 %
    /// and 65 % of the request. For a request of 3 the limits are 1.5 and 1.95.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 1.5f)]       // 3 - 2 x 1 = 1, raised to half the request
    [InlineData(3f, 0.6f, 1.8f)]     // 3 - 1.2, inside the limits
    [InlineData(3f, 0.1f, 1.95f)]    // 2.8, lowered to 65 % of the request
    [InlineData(3f, -0.6f, 1.8f)]    // a hand below the origin counts by its distance
    [InlineData(3f, null, 1.95f)]    // no hand: the request, limited
    public void A_monkey_bar_hangs_the_fighter_below_the_bar_by_twice_its_hand_height(float requested, float? hand, float expected)
    {
        StartRunning();
        if (hand is { } h)
        {
            var grip = new GameObject("Hand");
            grip.transform.SetParent(_game.Player.transform, false);
            // Parented without keeping its world position, so the local height set next is the
            // hand height the controller measures.
            grip.transform.localPosition = new Vector3(0.3f, h, 0);
            Movement.RightHand = grip.transform;
        }
        else
        {
            Movement.RightHand = null;
        }
        Movement.HandleMonkeyBar(requested, 0.2f, 0f);
        Host.RunSeconds(0.1f);
        // Halfway through the 0.2 s rise; by the next check 0.3 s have passed and the height must
        // have settled.
        Assert.InRange(Movement.YOffset, 0.1f, expected - 0.1f); // on its way up
        Host.RunSeconds(0.2f);
        Assert.Equal(expected, Movement.YOffset, 4);
    }

    /// <summary>
    /// The booster's percentage applies to the fighter's own speed and not to the bar's share. With
    /// a zSpeed of 10 the boosted hang runs at 12 - 3 = 9, not at 7 x 1.2 = 8.4. That separation
    /// lets the bar's -3 and +3 cancel out whatever happens between them.
    /// </summary>
    [Fact]
    public void A_monkey_bar_entered_and_left_changes_the_speed_by_zero_in_all_even_with_a_booster_between()
    {
        StartRunning();
        float z = Movement.zSpeed;
        Movement.HandleMonkeyBar(2f, 0.25f, -3f);
        Assert.Equal(z, Movement.CurrentSpeed, 3); // the change comes once the fighter hangs
        Host.RunSeconds(0.3f);
        Assert.Equal(z - 3f, Movement.CurrentSpeed, 3);
        Assert.Contains("monkeyJump", _states);

        GameEvents.OnBoosterPickup.Invoke(20f, 1f);
        Assert.Equal(z * 1.2f - 3f, Movement.CurrentSpeed, 3);
        Host.RunSeconds(1.1f); // the booster's reset keeps the bar's share
        Assert.Equal(z - 3f, Movement.CurrentSpeed, 3);

        float hanging = Movement.YOffset;
        // A height of 0 means leaving the bar, and the speed change is the opposite of the one on
        // entering.
        Movement.HandleMonkeyBar(0f, 0.25f, 3f);
        Host.RunSeconds(0.125f);
        Assert.InRange(Movement.YOffset, hanging * 0.3f, hanging * 0.7f);
        Host.RunSeconds(0.2f);
        Assert.Equal(0f, Movement.YOffset);
        Assert.Equal(z, Movement.CurrentSpeed, 3);
        Assert.Equal(0f, Movement.MonkeyBarSpeed);
        Assert.Contains("monkeyDown", _states);
    }

    /// <summary>
    /// The bar's speed change is due at the end of the 0.25 s rise. The wait runs past that moment,
    /// as a late +3 would set the defeated fighter moving again.
    /// </summary>
    [Fact]
    public void A_defeat_while_rising_to_a_bar_leaves_the_fighter_stopped()
    {
        StartRunning();
        Movement.HandleMonkeyBar(2f, 0.25f, 3f);
        _game.Player.Die(true, "spike0");
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, Movement.CurrentSpeed);
    }

    private SplinePath SidePath(params Vector3[] points)
    {
        var go = new GameObject("Side");
        var path = go.AddComponent<SplinePath>();
        path.points = points.Select(p => new SplinePoint(p)).ToArray();
        go.AddComponent<PathwayController>();
        return path;
    }

    // The largest move of the fighter over one frame while the frames run.
    private float RunWatchingSteps(float seconds)
    {
        float largest = 0f;
        var last = _game.Player.transform.position;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            Host.Step();
            var now = _game.Player.transform.position;
            largest = MathF.Max(largest, Vector3.Distance(last, now));
            last = now;
        }
        return largest;
    }

    /// <summary>
    /// The side path begins 1 ahead of the fighter and runs 1 to the left. A normal step is zSpeed
    /// / 60, and the limit of 1.6 steps leaves room for sideways movement but not for a jump.
    /// </summary>
    [Fact]
    public void Onto_a_side_path_and_back_the_fighter_moves_without_a_jump_and_rejoins_with_its_offset()
    {
        StartRunning();
        float z = Movement.zSpeed;
        float frame = z / 60f;
        // Kept because pathWidth becomes 3 on the side path, and the way back has to be given the
        // old width.
        float mainWidth = Movement.pathWidth;
        float startZ = _game.Player.transform.position.Z;
        var side = SidePath(new(0, 0, startZ + 1), new(-1, 0, startZ + 6), new(-1, 0, startZ + 10), new(-1, 0, startZ + 20),
            new(-1, 0, startZ + 30), new(-1, 0, startZ + 40));

        Movement.SetNewPath(side, 3f, 0.05f, TriggerType.Start);
        Assert.False(Movement.CanMove);
        Assert.Null(Follower.spline); // off any path while it moves over
        Assert.Equal(mainWidth / 2, Movement.RightBound, 3);
        Assert.True(RunWatchingSteps(1f) < frame * 1.6f);
        Assert.Same(side, Follower.spline);
        Assert.True(Movement.CanMove);
        Assert.Equal(3f, Movement.pathWidth);
        Assert.Equal(0f, Follower.motionOffset.X, 3);
        Assert.Equal(1.5f, Movement.RightBound, 3); // a side path's bounds are its own half width
        Assert.Equal(z, Movement.CurrentSpeed, 3);

        Host.RunSeconds(1.5f); // well on the straight part, 1 left of the main path
        var before = _game.Player.transform.position;
        Movement.SetNewPath(MainPath, mainWidth, 0.05f, TriggerType.End);
        // Unlike the way onto a side path, the way back attaches at once; the offset of -1 makes
        // up the distance, so the fighter stays where it is.
        Assert.Same(MainPath, Follower.spline);
        Assert.Equal(-1f, Follower.motionOffset.X, 2);
        Assert.True(Vector3.Distance(before, _game.Player.transform.position) < 0.01f);
        Assert.True(RunWatchingSteps(0.5f) < frame * 1.6f);
        Assert.Equal(Vector3.Zero, Follower.rotationOffset);
        Assert.Equal(mainWidth, Movement.pathWidth);
        Assert.True(Movement.CanMove);
    }

    /// <summary>
    /// The headings are 20 and 350 degrees. Plain subtraction gives -330, a nearly full turn, while
    /// the short way is 20 - (-10) = 30, the offset expected right after the switch.
    /// </summary>
    [Fact]
    public void Leaving_a_side_path_eases_the_heading_back_onto_the_main_path_the_short_way_round()
    {
        StartRunning();
        var p = _game.Player.transform.position;
        // The side path heads 20 degrees right; the path it rejoins heads 10 degrees left (a yaw of 350).
        var right = new Vector3(MathF.Sin(20 * MathF.PI / 180), 0, MathF.Cos(20 * MathF.PI / 180));
        var side = SidePath(p + right, p + 10 * right, p + 20 * right);
        var left = new Vector3(-MathF.Sin(10 * MathF.PI / 180), 0, MathF.Cos(10 * MathF.PI / 180));
        var main = SidePath(p + new Vector3(3, 0, 0), p + new Vector3(3, 0, 0) + 20 * left, p + new Vector3(3, 0, 0) + 40 * left);
        Movement.SetNewPath(side, 3f, 0f, TriggerType.Start);
        Host.RunSeconds(0.5f);
        var heading = _game.Player.transform.forward;
        Movement.SetNewPath(main, 4.5f, 0f, TriggerType.End);
        Assert.Equal(30f, Follower.rotationOffset.Y, 1);
        Assert.True(Vector3.Distance(heading, _game.Player.transform.forward) < 0.01f); // it keeps its heading
        Host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, Follower.rotationOffset);
        Assert.True(Vector3.Distance(left, _game.Player.transform.forward) < 0.01f);
    }

    /// <summary>
    /// The waypoints are followed in child order. The position is set after parenting, so the
    /// points given are world positions; no points give a lane without children.
    /// </summary>
    private Transform Lane(params Vector3[] points)
    {
        var lane = new GameObject("Lane");
        foreach (var p in points)
        {
            var w = new GameObject("Waypoint");
            w.transform.SetParent(lane.transform, false);
            w.transform.position = p;
        }
        return lane.transform;
    }

    /// <summary>
    /// The legs measure the root of 2² + 4², about 4.47, and 4. Half the time covers about 4.24, so
    /// the fighter is still on the first leg at the middle check. The last waypoint lies 2 to the
    /// right, which becomes the offset on rejoining.
    /// </summary>
    [Fact]
    public void A_pit_stop_lane_leads_the_fighter_through_its_waypoints_at_its_speed_and_back_beside_the_path()
    {
        StartRunning();
        var box = _game.Player.GetComponentInChildren<PickupHitbox>()!.GetComponent<BoxCollider>()!;
        var size = box.size;
        var p = _game.Player.transform.position;
        var lane = Lane(p + new Vector3(2, 0, 4), p + new Vector3(2, 0, 8));
        float v = Movement.CurrentSpeed * 0.5f;
        Movement.GoToPitStop(1, 0.5f, 0.2f, lane);
        // The pickup box is narrower while the lane leads, so its size is saved beforehand to
        // check that it is restored.
        Assert.Equal(0.979f, box.size.X, 4);
        Assert.False(Movement.CanMove);
        float seconds = (MathF.Sqrt(20f) + 4f) / v;
        Host.RunSeconds(seconds * 0.5f);
        Assert.False(Follower.follow);
        // Still on the first leg, turned toward its waypoint.
        Assert.True(Vector3.Distance(_game.Player.transform.forward, Vector3.Normalize(new Vector3(2, 0, 4))) < 0.05f);
        Host.RunSeconds(seconds * 0.5f + 0.1f);
        Assert.Equal(size, box.size);
        Assert.True(Follower.follow);
        Assert.Equal(2f, Follower.motionOffset.X, 2);
        Assert.True(Movement.CanMove);
    }

    /// <summary>
    /// With nothing to walk to, the box is back to its size before the call returns, and one frame
    /// is enough to follow the path again. The limit of 0.3 allows for that frame's own movement.
    /// </summary>
    [Fact]
    public void A_pit_stop_lane_without_waypoints_narrows_and_restores_the_pickup_box_and_rejoins_at_once()
    {
        StartRunning();
        var box = _game.Player.GetComponentInChildren<PickupHitbox>()!.GetComponent<BoxCollider>()!;
        var size = box.size;
        var at = _game.Player.transform.position;
        Movement.GoToPitStop(-1, 0.5f, 0.2f, Lane());
        Assert.Equal(size, box.size);
        Host.Step();
        Assert.True(Follower.follow);
        Assert.Equal(0f, Follower.motionOffset.X, 3);
        Assert.True(Vector3.Distance(at, _game.Player.transform.position) < 0.3f);
        Assert.True(Movement.CanMove);
    }

    public void Dispose() => _game.Dispose();
}
