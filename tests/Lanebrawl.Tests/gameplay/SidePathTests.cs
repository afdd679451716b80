/*
 * Lays a side path a few units ahead of a running fighter, then checks which spline the fighter
 * follows, how wide its path is and how far it may steer. StartRunning comes first in each test,
 * as it starts the run and keeps the road's spline that later asserts compare with. SidePath
 * builds the branch from a given Z, with spheres or direction-aware boxes as triggers, and SteerTo
 * and RunWatchingSteps step the game until the fighter reaches a Z. xUnit creates a new instance
 * for each test case, so no harness is shared.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Side paths met on the tutorial level's straight road: taken at their start, left at their end, or closed off.</summary>
public sealed class SidePathTests : IDisposable
{
    private readonly GameHarness _game = new();
    private HeadlessHost Host => _game.Host;
    private PlayerMovementController Movement => _game.Movement;
    private SplineFollower Follower => _game.Player.GetComponent<SplineFollower>()!;
    private SplinePath _road = null!;
    private float Z => _game.Player.transform.position.Z;

    private void StartRunning()
    {
        _game.StartGameScene();
        Host.Step(3);
        _game.PressToStart();
        // Read before any side path exists: once a branch is taken, the follower's spline is the
        // branch's.
        _road = Follower.spline!;
    }

    /// <summary>A side path 3 wide that leaves the road's centre line, runs 6 to the right of it and comes back.</summary>
    private PathwayController SidePath(float fromZ, float side, bool boxes, PathwayDirection direction = PathwayDirection.right)
    {
        var go = new GameObject("SidePath");
        // Kept inactive until the points, width and triggers are all set, so the components do not
        // come alive half built.
        go.SetActive(false);
        var path = go.AddComponent<SplinePath>();
        path.points =
        [
            new(0, 0, fromZ), new(0, 0, fromZ + 4), new(side, 0, fromZ + 12), new(side, 0, fromZ + 20),
            new(side, 0, fromZ + 28), new(0, 0, fromZ + 36), new(0, 0, fromZ + 40),
        ];
        var controller = go.AddComponent<PathwayController>();
        controller.xSize = 3f;
        controller.inOutOffset = 0.02f;
        foreach (var type in new[] { TriggerType.Start, TriggerType.End })
        {
            var t = new GameObject(type.ToString()) { layer = GameLayers.Collectable };
            t.transform.SetParent(go.transform, false);
            if (boxes)
            {
                t.AddComponent<BoxCollider>().size = new Vector3(5f, 2f, 0.5f);
                var trigger = t.AddComponent<PathwayStraightTrigger>();
                trigger.type = type;
                trigger.pathDirection = direction;
            }
            else
            {
                t.AddComponent<SphereCollider>();
                t.AddComponent<PathwayTrigger>().type = type;
            }
            t.GetComponent<Collider>()!.isTrigger = true;
        }
        go.SetActive(true);
        return controller;
    }

    /// <summary>
    /// Steers by feedback: each frame the pointer moves 20 pixels per unit still missing, so from 0
    /// to -1.6 the first move is 32 pixels left. It starts from the last pointer position and
    /// leaves the pointer down. Gives up after 1,200 frames without failing, so the caller's
    /// asserts must notice a fighter that got stuck.
    /// </summary>
    private void SteerTo(float offset, float untilZ)
    {
        float x = Host.World.Input.mousePosition.X;
        for (int i = 0; i < 60 * 20 && Z < untilZ; i++)
        {
            x = Math.Clamp(x + (offset - Movement.XOffset) * 20f, 0, Host.World.Screen.width);
            Host.PointerMove(x, LevelTwoRoute.PressY(Host));
            Host.Step();
        }
    }

    /// <summary>
    /// Returns the longest distance covered in one frame; a jump between splines would show up as
    /// one oversized step.
    /// </summary>
    private float RunWatchingSteps(float untilZ)
    {
        float largest = 0f;
        var last = _game.Player.transform.position;
        for (int i = 0; i < 60 * 20 && Z < untilZ; i++)
        {
            Host.Step();
            largest = MathF.Max(largest, Vector3.Distance(last, _game.Player.transform.position));
            last = _game.Player.transform.position;
        }
        return largest;
    }

    [Fact]
    public void A_side_path_with_spheres_is_taken_at_its_start_and_left_at_its_end_where_it_meets_the_road_again()
    {
        StartRunning();
        // One frame's forward run; the 1.6 factor below leaves room for the sideways part of the
        // curve.
        float frame = Movement.zSpeed / 60f;
        var side = SidePath(Z + 3, 6f, boxes: false);
        Assert.Equal(1f, side.GetComponentInChildren<SphereCollider>()!.radius, 4); // a third of the width
        // 20 on is 17 into the side path, in its stretch at X = 6.
        Assert.True(RunWatchingSteps(Z + 20) < frame * 1.6f);
        Assert.True(side.playerEnter);
        Assert.Same(side.spline, Follower.spline);
        Assert.Same(_road, side.mainSpline);
        Assert.Equal(4.5f, side.mainWidth);
        Assert.Equal(3f, Movement.pathWidth);
        Assert.InRange(_game.Player.transform.position.X, 5.7f, 6.3f);

        // Another 25 makes 45, just past the path's end at 43.
        Assert.True(RunWatchingSteps(Z + 25) < frame * 1.6f);
        Assert.Same(_road, Follower.spline);
        Assert.Equal(4.5f, Movement.pathWidth);
        Assert.InRange(Follower.motionOffset.X, -0.3f, 0.3f); // the side path ends on the road's centre line
        Assert.True(Movement.CanMove);
    }

    [Fact]
    public void A_fighter_that_runs_past_a_sphere_start_stays_on_the_road_and_its_end_does_nothing()
    {
        StartRunning();
        // Puts the fighter further from the centre line than the start sphere's radius of 1.
        SteerTo(-1.6f, Z + 2);
        var side = SidePath(Z + 4, 6f, boxes: false);
        SteerTo(-1.6f, Z + 45);
        Assert.False(side.playerEnter);
        Assert.Same(_road, Follower.spline);
        Assert.Equal(-1.6f, Follower.motionOffset.X, 1);
    }

    [Theory]
    [InlineData(PathwayDirection.right, 0f, true)]   // on the centre line a branch is taken on either side
    [InlineData(PathwayDirection.left, 0f, true)]
    [InlineData(PathwayDirection.right, 1f, true)]
    [InlineData(PathwayDirection.left, -1f, true)]
    [InlineData(PathwayDirection.right, -1f, false)]
    [InlineData(PathwayDirection.left, 1f, false)]
    public void A_branch_is_taken_only_from_its_own_side_of_the_road(PathwayDirection direction, float offset, bool taken)
    {
        StartRunning();
        if (offset != 0f) SteerTo(offset, Z + 2);
        var side = SidePath(Z + 4, direction == PathwayDirection.right ? 6f : -6f, boxes: true, direction);
        Host.PointerUp();
        // The cases not taken run all 120 frames, which gives the fighter two seconds to pass the
        // start 4 ahead.
        for (int i = 0; i < 120 && !side.playerEnter; i++) Host.Step();
        Assert.Equal(taken, side.playerEnter);
    }

    [Fact]
    public void Passing_a_branch_on_the_far_side_closes_the_steering_toward_it_until_its_end()
    {
        StartRunning();
        float margin = Movement.OffsetFromBounds;
        SteerTo(-1f, Z + 2);
        var side = SidePath(Z + 4, 6f, boxes: true);
        // The bound starts at half the road's width, so falling to the margin marks the start of
        // the close.
        for (int i = 0; i < 120 && Movement.RightBound > margin; i++) Host.Step(); // the close begins at the start box
        Host.RunSeconds(0.4f);
        Assert.InRange(Movement.RightBound, margin * 0.4f, margin * 0.6f); // halfway through the 0.8 s close
        // 0.4 s and 0.5 s together outlast the 0.8 s close.
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, Movement.RightBound);
        SteerTo(2f, Z + 6);
        // The bound is 0 and the fighter keeps a margin from it, so steering for 2 gets no further
        // than -margin.
        Assert.Equal(-margin, Movement.XOffset, 3); // held a margin left of the centre line
        // Still pushing right, it runs beyond the path's end, 44 from where the path was laid.
        SteerTo(2f, Z + 36);
        Assert.False(side.playerEnter);
        Host.Step(2);
        Assert.Equal(Movement.pathWidth / 2, Movement.RightBound, 3); // the end opened it again
    }

    public void Dispose() => _game.Dispose();
}
