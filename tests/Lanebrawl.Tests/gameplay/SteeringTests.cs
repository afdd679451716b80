/*
 * Checks the fighter's sideways offset, its bounds and its speed, and the numbering of mechanic
 * ids. Most tests begin with StartRunning, which leaves the pointer pressed at the middle of the
 * screen, and then read PlayerMovementController directly. Pointer positions are built from the
 * screen's width because a drag counts as a share of it. Speed changes are raised as game events,
 * so no pickup has to be reached.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Steering, bounds and speed on the tutorial level's straight start.</summary>
public sealed class SteeringTests : IDisposable
{
    private readonly GameHarness _game = new();
    private HeadlessHost Host => _game.Host;
    /// <summary>
    /// Looked up anew at each use through the player instance, so it works only once the game scene
    /// has started.
    /// </summary>
    private PlayerMovementController Movement => PlayerController.instance!.GetComponent<PlayerMovementController>()!;
    private float W => Host.World.Screen.width;
    private const float Y = 300;

    private void StartRunning()
    {
        _game.StartGameScene();
        Host.Step(3);
        // The pointer is still down on return: a test either drags on from here or lifts it before
        // pressing elsewhere.
        Host.PointerDown(W / 2, Y);
        Host.Step();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void A_drag_moves_the_offset_by_its_share_of_the_screen_times_the_gain_inside_the_bounds(float screenShare)
    {
        StartRunning();
        Host.DragTo(W / 2 + screenShare * W, Y, 0.2f);
        var m = Movement;
        // The fighter stops short of the bound by OffsetFromBounds, and the same limit is used on
        // the left.
        float limit = m.RightBound - m.OffsetFromBounds;
        float expected = Math.Clamp(screenShare * m.SteeringGain, -limit, limit);
        Assert.Equal(expected, m.XOffset, 3);
        Assert.Equal(m.pathWidth / 2, m.RightBound, 3); // the walls stand beyond the road's half width
    }

    [Fact]
    public void A_press_and_release_without_moving_leaves_the_offset_and_a_new_drag_starts_from_it()
    {
        StartRunning();
        Host.DragTo(W / 2 + 0.1f * W, Y, 0.2f);
        float held = Movement.XOffset;
        Host.PointerUp();
        Host.Step();
        // The new press is far from where the last one ended. The offset must not jump to it,
        // since a drag is measured from its own press.
        Host.PointerDown(W * 0.9f, Y);
        Host.Step(3);
        Assert.Equal(held, Movement.XOffset, 3);
        Host.DragTo(W * 0.9f - 0.1f * W, Y, 0.2f);
        Assert.Equal(held - 0.1f * Movement.SteeringGain, Movement.XOffset, 3);
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]   // a side wall close on the right sets the bound where its face is hit
    [InlineData(3.5f, 2.25f)]  // one beyond half the width leaves the bound at half the width
    public void The_right_bound_comes_from_a_cast_against_the_side_walls(float wallX, float bound)
    {
        StartRunning();
        var player = PlayerController.instance!.transform;
        var wall = new GameObject("Wall") { layer = GameLayers.Pathway };
        // The box is 0.2 wide and its centre 0.1 further out, so its near face stands exactly
        // wallX from the player. It is 12 long and centred 3 ahead, which covers from 3 behind to
        // 9 ahead.
        wall.transform.position = player.position + new Vector3(wallX + 0.1f, 0.5f, 3f);
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 2f, 12f);
        Host.Step(2);
        Assert.Equal(bound, Movement.RightBound, 1);
        // No wall was added on the left, so that bound stays at half the width.
        Assert.Equal(-Movement.pathWidth / 2, Movement.LeftBound, 3);
    }

    [Fact]
    public void Boosters_stack_and_reset_after_their_time_while_fever_cancels_the_reset()
    {
        StartRunning();
        var m = Movement;
        float z = m.zSpeed;
        GameEvents.OnBoosterPickup.Invoke(20f, 3f);
        Assert.Equal(z * 1.2f, m.CurrentSpeed, 3);
        Host.RunSeconds(1f);
        GameEvents.OnBoosterPickup.Invoke(20f, 3f); // stacks and restarts the reset delay
        // Each booster adds 20 percent of the base speed, so two give 1.4 times and not 1.2 × 1.2
        // = 1.44.
        Assert.Equal(z * 1.4f, m.CurrentSpeed, 3);
        // This is 3.5 s after the first booster but 2.5 s after the second, so the first one's
        // reset must have been dropped. The next 0.6 s passes the second one's 3 s.
        Host.RunSeconds(2.5f);
        Assert.Equal(z * 1.4f, m.CurrentSpeed, 3);
        Host.RunSeconds(0.6f);
        Assert.Equal(z, m.CurrentSpeed, 3);

        GameEvents.OnBoosterPickup.Invoke(20f, 3f);
        float fever = GameDesign.Instance!.GetFeverModePlayerSpeed();
        GameEvents.OnFeverMode.Invoke(true); // adds to the boosted speed and cancels the booster's reset
        // Fever is a percentage of the base speed too, added to the boosted speed.
        Assert.Equal(z * 1.2f + z * fever / 100f, m.CurrentSpeed, 3);
        Host.RunSeconds(3.5f);
        Assert.Equal(z * 1.2f + z * fever / 100f, m.CurrentSpeed, 3);
        GameEvents.OnFeverMode.Invoke(false);
        // The end of fever returns to the base speed and takes the booster's share with it.
        Assert.Equal(z, m.CurrentSpeed, 3);
        GameEvents.OnSubtractor.Invoke(true);
        Assert.Equal(z * 0.5f, m.CurrentSpeed, 3);
        GameEvents.OnSubtractor.Invoke(false);
        Assert.Equal(z, m.CurrentSpeed, 3);
    }

    [Fact]
    public void After_a_defeat_no_press_gives_the_steering_back_and_the_failure_is_reported_once()
    {
        StartRunning();
        int failures = 0;
        GameEvents.OnLevelFailed += (l, id, r, b) => failures++;
        PlayerController.instance!.Die(true, "spike0");
        // The second death must be ignored; the wait before the count is read leaves time for a
        // late second report to show.
        PlayerController.instance!.Die(true, "spike0");
        Host.PointerUp();
        Host.Step();
        // A fresh press and a drag to the screen's edge would steer a living fighter, so an offset
        // of 0 shows that the steering is off.
        Host.PointerDown(W / 2, Y);
        Host.Step();
        Host.DragTo(W, Y, 0.2f);
        Assert.False(Movement.CanMove);
        Assert.Equal(0f, Movement.XOffset, 3);
        Host.RunSeconds(1.5f);
        Assert.Equal(1, failures);
    }

    [Fact]
    public void Ids_are_numbered_per_type_in_hierarchy_order()
    {
        _game.StartGameScene();
        var root = new GameObject("Level");
        foreach (var type in new[] { MechanicIdentifier.MechanicType.spike, MechanicIdentifier.MechanicType.hammer, MechanicIdentifier.MechanicType.spike })
        {
            var go = new GameObject(type.ToString());
            go.transform.SetParent(root.transform, false);
            go.AddComponent<MechanicIdentifier>().mechanicType = type;
        }
        // Each type counts from 0 by itself, so the hammer between the two spikes does not use up
        // a spike number.
        MechanicIdentifier.NumberAll(root);
        Assert.Equal(["spike0", "hammer0", "spike1"], root.GetComponentsInChildren<MechanicIdentifier>().Select(m => m.mechanicId));
    }

    public void Dispose() => _game.Dispose();
}
