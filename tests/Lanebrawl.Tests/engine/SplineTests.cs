/*
 * Checks paths drawn through points: measuring and projecting on them, moving or standing objects
 * along them, and building a road mesh and edge walls over them. Tests build a path with MakePath,
 * or with MakeRoad when they need a mesh of a surface and two curbs, then advance time by hand
 * with Step and RunSeconds at 60 frames a second. Expected values come from brute force over the
 * evaluated curve or the triangles, or from straight paths where the answer is plain arithmetic. A
 * fraction is a share of path length from 0 to 1, so 0.5 on a straight 20-unit path is 10 units
 * along.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class SplineTests : EngineFixture
{
    // Up the middle, round a hairpin of radius 1 and back down, the two legs 2 apart.
    private static readonly Vector3[] Hairpin =
    {
        new(0, 0, 0), new(0, 0, 10), new(0.3f, 0, 11.2f), new(1, 0, 11.7f), new(1.7f, 0, 11.2f), new(2, 0, 10), new(2, 0, 0),
    };

    // Unevenly spaced points and a tight turn: a parameter that is not arc length shows here.
    private static readonly Vector3[] TightTurn =
    {
        new(0, 0, 0), new(0, 0, 1), new(0, 0, 12), new(1.5f, 0, 14), new(3, 0, 12), new(3, 0, 11.8f), new(3, 0, 2),
    };

    // A road's bends: wide enough for a road 3 across, turning both ways.
    private static readonly Vector3[] Bends =
    {
        new(0, 0, 0), new(0, 0, 12), new(4, 0, 18), new(10, 0, 19), new(16, 0, 24), new(16, 0, 40),
    };

    /// <summary>
    /// Callers evaluate the path straight after this returns, without calling Rebuild, so assigning
    /// points must be enough to build the curve.
    /// </summary>
    private static SplinePath MakePath(Vector3[] points, string name = "path")
    {
        var path = new GameObject(name).AddComponent<SplinePath>();
        path.points = points.Select(p => new SplinePoint(p)).ToArray();
        return path;
    }

    /// <summary>
    /// Nothing is placed by hand here: a test can still set startPosition, direction or wrapMode
    /// before the first Step and have them count. With the default speed of 0 the follower only
    /// stands at its fraction, and a null path is allowed.
    /// </summary>
    private static SplineFollower MakeFollower(SplinePath? path, float speed = 0f)
    {
        var f = new GameObject("runner").AddComponent<SplineFollower>();
        f.spline = path;
        f.followSpeed = speed;
        return f;
    }

    // The nearest fraction by brute force over the evaluated curve: the oracle for projection.
    private static double NearestByScan(SplinePath path, Vector3 point, double from = 0, double to = 1)
    {
        // Over the whole path the samples are 1/40000 = 0.000025 apart, well inside the 0.0002
        // that the projection test allows. A narrower range gets the same number of samples and so
        // a finer spacing.
        const int steps = 40000;
        double best = from, bestDist = double.MaxValue;
        for (int i = 0; i <= steps; i++)
        {
            double f = from + (to - from) * i / steps;
            double d = Vector3.Distance(path.Evaluate(f).position, point);
            // The strict comparison keeps the lowest fraction when two samples are equally near.
            if (d < bestDist) { bestDist = d; best = f; }
        }
        return best;
    }

    /// <summary>
    /// Compares by straight distance, not axis by axis, so the tolerance bounds the total error in
    /// world units.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- Projection ----

    public static TheoryData<string, Vector3> OffPathPoints => new()
    {
        { "beside the first leg, outside", new Vector3(-0.6f, 0, 4) },
        { "between the legs, nearer the first", new Vector3(0.95f, 0, 5) },
        { "between the legs, just nearer the second", new Vector3(1.05f, 0, 5) },
        { "inside the hairpin", new Vector3(0.8f, 0, 10.8f) },
        { "above the second leg", new Vector3(2, 1.5f, 3) },
        { "beyond the top of the turn", new Vector3(1, 0, 13) },
        { "before the start", new Vector3(-0.2f, 0, -3) },
        { "past the end", new Vector3(2.3f, 0, -3) },
    };

    /// <summary>
    /// The two points between the legs, at x 0.95 and 1.05, lie 0.05 to either side of the midline.
    /// A search that settles on the first dip in distance would land on the wrong leg, with a
    /// fraction far from the scanned one.
    /// </summary>
    [Theory]
    [MemberData(nameof(OffPathPoints))]
    public void A_point_off_the_path_projects_to_the_nearest_fraction_even_across_a_hairpin(string where, Vector3 point)
    {
        var path = MakePath(Hairpin);
        var hit = path.Project(point);
        double expected = NearestByScan(path, point);
        Assert.True(Math.Abs(hit.percent - expected) < 2e-4, $"{where}: expected {expected:F5}, got {hit.percent:F5}");
        Near(path.Evaluate(hit.percent).position, hit.position, 1e-2f);
    }

    /// <summary>
    /// The quick distance test may answer only one way without proof: true must be right for the
    /// whole path, while false may also mean undecided. Points between 4 and 8 away are therefore
    /// allowed either answer, and are counted in neither total when it is false.
    /// </summary>
    [Fact]
    public void A_point_said_to_stand_farther_than_a_distance_from_the_path_is_farther_from_every_point_of_it_and_so_from_its_projection()
    {
        var path = MakePath(Bends);
        // Shifted and turned, so an answer worked out in the path's own space without converting
        // the point would fail.
        path.transform.position = new Vector3(3, 0, -2);
        path.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var samples = Enumerable.Range(0, 4001).Select(i => path.Evaluate(i / 4000.0).position).ToArray();
        int far = 0, near = 0;
        for (float x = -20; x <= 40; x += 1.5f)
        for (float z = -20; z <= 50; z += 1.5f)
        {
            // The points hang 2 above the path, and distances below use X and Z only, so height
            // must not count towards being far.
            var p = new Vector3(x, 2, z);
            float flat = samples.Min(q => Vector2.Distance(new(p.X, p.Z), new(q.X, q.Z)));
            if (path.FlatlyFartherThan(p, 4f))
            {
                far++;
                Assert.True(flat >= 4f, $"{p} is {flat} from the path");
                var hit = path.Project(p).position;
                Assert.True(Vector2.Distance(new(p.X, p.Z), new(hit.X, hit.Z)) >= 4f);
            }
            // Well away from it, it is said so: the quick answer spares most projections.
            else if (flat > 8f) near++;
        }
        // Keeps the test from passing on nothing: a method that returned false throughout would
        // otherwise never reach the assertions inside the loop. The grid has 41 by 47 points, 1927
        // in all.
        Assert.True(far > 500, $"only {far} points were far");
        Assert.Equal(0, near);
        // Moving the path moves the answer with it.
        Assert.False(path.FlatlyFartherThan(path.Evaluate(0.5).position + new Vector3(3.9f, 0, 0), 4f));
        // The point (3, 0, 0) is about 2 from the path's start at (3, 0, -2) before this move and
        // nearly 100 from the path after it, so bounds kept from the old place would give the
        // wrong answer.
        path.transform.position += new Vector3(100, 0, 0);
        Assert.True(path.FlatlyFartherThan(new Vector3(3, 0, 0), 4f));
    }

    /// <summary>
    /// Covers both ends, both legs and the turn, where the two legs come close and a fraction could
    /// be confused with its neighbour across the gap.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.13)]
    [InlineData(0.45)]
    [InlineData(0.5)]
    [InlineData(0.62)]
    [InlineData(0.99)]
    [InlineData(1.0)]
    public void A_point_on_the_path_projects_to_its_own_fraction(double percent)
    {
        var path = MakePath(Hairpin);
        var at = path.Evaluate(percent).position;
        Assert.Equal(percent, path.Project(at).percent, 4);
    }

    [Fact]
    public void Projection_within_a_range_keeps_to_it()
    {
        var path = MakePath(Hairpin);
        // Only 0.2 from the first leg and about 1.8 from the second, so the unrestricted answer
        // would fall outside the range 0.6 to 1.
        var nearFirstLeg = new Vector3(0.2f, 0, 5);
        var hit = path.Project(nearFirstLeg, 0.6, 1);
        Assert.InRange(hit.percent, 0.6, 1);
        Assert.Equal(NearestByScan(path, nearFirstLeg, 0.6, 1), hit.percent, 3);
        // The second leg runs along x = 2, so a result clamped from the first leg to the edge of
        // the range, still in the turn, would not pass.
        Assert.True(hit.position.X > 1.9f, "the answer lies on the second leg");
    }

    // ---- Length and even speed ----

    [Fact]
    public void The_length_is_the_length_of_the_drawn_curve()
    {
        var path = MakePath(TightTurn);
        double polyline = 0;
        var prev = path.Evaluate(0).position;
        // Adds up 20000 short chords. Their sum approaches the curve's length from below, which is
        // why the comparison that follows is to two decimals only.
        for (int i = 1; i <= 20000; i++)
        {
            var p = path.Evaluate(i / 20000.0).position;
            polyline += Vector3.Distance(prev, p);
            prev = p;
        }
        Assert.Equal(polyline, path.length, 2);
        // Holds only if fractions are spread evenly by length: the middle half of the path must
        // measure half of it, despite the uneven spacing of the points.
        Assert.Equal(path.length * 0.5, path.CalculateLength(0.25, 0.75), 6);
        // The order of the two ends does not matter; the length comes back positive either way.
        Assert.Equal(path.CalculateLength(0.2, 0.7), path.CalculateLength(0.7, 0.2), 9);
        // Travel turns a distance into a fraction by dividing by the length, adding it going
        // forward and subtracting it going backward.
        Assert.Equal(0.25 + 3 / path.length, path.Travel(0.25, 3), 9);
        Assert.Equal(0.25 - 3 / path.length, path.Travel(0.25, 3, SplineDirection.Backward), 9);
        // On an open path an overshoot stops at the end instead of running past 1 or wrapping.
        Assert.Equal(1, path.Travel(0.99, 100));
    }

    /// <summary>
    /// The same second is run at full and at half time scale. At half scale the follower must cover
    /// 5 units instead of 10, still evenly from frame to frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 10.0)]
    [InlineData(0.5f, 5.0)]
    public void A_follower_covers_its_speed_in_path_length_every_scaled_second_through_a_tight_turn(float timeScale, double expected)
    {
        var path = MakePath(TightTurn);
        var f = MakeFollower(path, 10f);
        f.startPosition = 0.38; // just before the turn, so the second runs into it
        // The first frame places the follower at its start position. Reading the start fraction
        // only after it keeps that frame, run at the earlier time scale, out of the measurement.
        Step();
        Time.timeScale = timeScale;
        double start = f.percent, last = start;
        double slowest = double.MaxValue, fastest = 0;
        for (int i = 0; i < 60; i++)
        {
            Step();
            // The stretch of curve covered this frame, measured on the curve itself.
            double moved = 0;
            var prev = path.Evaluate(last).position;
            // Cutting the frame's stretch into 32 chords follows the bend; one straight line
            // between the two positions would measure short in the turn and look like a slowdown.
            for (int k = 1; k <= 32; k++)
            {
                var p = path.Evaluate(last + (f.percent - last) * k / 32).position;
                moved += Vector3.Distance(prev, p);
                prev = p;
            }
            last = f.percent;
            slowest = Math.Min(slowest, moved);
            fastest = Math.Max(fastest, moved);
        }
        Assert.Equal(expected, path.CalculateLength(start, f.percent), 1);
        double perFrame = expected / 60;
        // At 10 units a second a frame covers 10/60, about 0.167, and no single frame may differ
        // by more than 1 %. The total alone would hide a slow frame made up for by a fast one.
        Assert.InRange(slowest, perFrame * 0.99, perFrame * 1.01);
        Assert.InRange(fastest, perFrame * 0.99, perFrame * 1.01);
        // The turn's tip is at x = 1.5, so this proves the run crossed the hard part and the even
        // speed was not measured on the straight.
        Assert.True(f.transform.position.X > 1.4f, "the second ran through the turn");
    }

    // ---- Frame, offsets and rotation ----

    [Fact]
    public void Offsets_move_along_the_paths_right_and_up_and_the_rotation_offset_turns_on_top_of_the_path()
    {
        // Heading +X: the path's right is -Z in the left-handed world.
        var path = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0) });
        var s = path.Evaluate(0.5);
        Near(new Vector3(1, 0, 0), s.forward, 1e-4f);
        Near(new Vector3(0, 1, 0), s.up, 1e-4f);
        Near(new Vector3(0, 0, -1), s.right, 1e-4f);

        var f = MakeFollower(path);
        f.SetPercent(0.5);
        f.motionOffset = new Vector2(1.5f, 0.5f);
        // The offset's X goes along the path's right, here -Z, and its Y along up: (5, 0, 0)
        // becomes (5, 0.5, -1.5). Setting the property moves the object at once, without a frame.
        Near(new Vector3(5, 0.5f, -1.5f), f.transform.position);
        Near(new Vector3(1, 0, 0), f.transform.forward, 1e-4f);

        f.rotationOffset = new Vector3(0, 30, 0);
        // Heading +X is a turn of 90 degrees about Y, and the offset of 30 adds to it.
        Assert.Equal(120f, f.transform.eulerAngles.Y, 2);

        f.applyRotation = false;
        // With applyRotation off, the identity set here has to survive the next placement, while
        // position and motion offset still apply.
        f.transform.rotation = Quaternion.Identity;
        f.SetPercent(0.8);
        Near(new Vector3(8, 0.5f, -1.5f), f.transform.position);
        Assert.Equal(Quaternion.Identity, f.transform.rotation);
        // The result holds the point on the path itself, without the motion offset that the
        // object's position includes.
        Near(new Vector3(8, 0, 0), f.result.position);
    }

    [Fact]
    public void A_follower_that_is_not_following_leaves_its_object_to_other_code_until_its_fraction_is_set()
    {
        var path = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20) });
        var f = MakeFollower(path, 10f);
        // Lets the follower move first, so that what follows tests stopping one that was already
        // under way.
        Step(30);
        f.follow = false;
        f.transform.position = new Vector3(4, 0, 3);
        // Changing an offset while not following must not place the object either; otherwise it
        // would jump from (4, 0, 3) back to the path.
        f.motionOffset = new Vector2(2, 0);
        Step(10);
        Near(new Vector3(4, 0, 3), f.transform.position);

        f.SetPercent(0.5);
        // Setting the fraction places the object even while follow is off, with the offset changed
        // earlier: half of 20 is z = 10, and 2 to the right is x = 2.
        Near(new Vector3(2, 0, 10), f.transform.position);
        f.follow = true;
        Step();
        // Following picks up from the fraction just set. Resuming from where the first 30 frames
        // ended, about 5 units along, would leave z below 10.
        Assert.True(f.transform.position.Z > 10f);
    }

    [Fact]
    public void The_start_position_counts_until_the_follower_is_placed_and_a_fraction_set_before_its_first_frame_stays()
    {
        var path = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20) });
        var fromStart = MakeFollower(path);
        fromStart.startPosition = 0.25;
        var placed = MakeFollower(path);
        placed.SetPercent(0.75);
        // Comes after SetPercent on purpose: once a fraction has been set, a start position given
        // later is ignored, even though no frame has run yet.
        placed.startPosition = 0.1;
        var late = MakeFollower(path);
        // Lets this follower's first frame pass without being placed, so its start position is
        // still open afterwards.
        late.follow = false;
        Step();
        // On the 20-unit path 0.25 is z = 5 and 0.75 is z = 15; had the late start position of 0.1
        // counted, the second would stand at 2.
        Assert.Equal(5f, fromStart.transform.position.Z, 3);
        Assert.Equal(15f, placed.transform.position.Z, 3);

        // Set up after its first frame, before it ever moved: it begins from there.
        late.startPosition = 0.4;
        late.followSpeed = 10;
        late.follow = true;
        Step();
        // The frame that places it also moves it: 0.4 of 20 is 8, plus one sixtieth of a second at
        // 10 units a second.
        Assert.Equal(8f + 10f / 60f, late.transform.position.Z, 2);
    }

    [Fact]
    public void A_follower_without_a_path_does_nothing_and_does_not_fail()
    {
        var f = MakeFollower(null, 10f);
        f.transform.position = new Vector3(1, 2, 3);
        // The log's error count is shared and may already be above zero, so only its growth over
        // the test is checked.
        int errors = Log.ErrorCount;
        Step(5);
        f.SetPercent(0.5);
        f.motionOffset = new Vector2(1, 1);
        Step(5);
        Near(new Vector3(1, 2, 3), f.transform.position);

        // A path destroyed under it counts as none.
        var path = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20) });
        f.spline = path;
        Step();
        EngineObject.Destroy(path.gameObject);
        Step();
        // Read after the frame that follows Destroy, so the comparison starts once the path is
        // gone and does not count movement made before that.
        var where = f.transform.position;
        Step(5);
        Assert.Equal(where, f.transform.position);
        Assert.Equal(errors, Log.ErrorCount);
    }

    // ---- Ends ----

    [Theory]
    [InlineData(SplineWrapMode.Clamp, SplineDirection.Forward, 0.9, 1.0)]
    [InlineData(SplineWrapMode.Clamp, SplineDirection.Backward, 0.1, 0.0)]
    [InlineData(SplineWrapMode.Loop, SplineDirection.Forward, 0.9, 1.0)]
    [InlineData(SplineWrapMode.Loop, SplineDirection.Backward, 0.1, 0.0)]
    public void Reaching_an_end_is_reported_once_per_arrival(SplineWrapMode mode, SplineDirection direction, double start, double end)
    {
        var path = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) });
        var f = MakeFollower(path, 6f);
        f.wrapMode = mode;
        f.direction = direction;
        f.startPosition = start;
        var reached = new List<double>();
        // Collects the end passed to the handler, so the list shows both which end was reported
        // and how often.
        f.onEndReached += reached.Add;
        Step();
        RunSeconds(1f); // 6 units: past the end, which is 1 unit away
        // Under Clamp the follower stays pressed against the end for most of the second, yet the
        // arrival must be reported a single time.
        Assert.Equal(new[] { end }, reached);
        if (mode == SplineWrapMode.Clamp)
        {
            Assert.Equal(end, f.percent);
            Assert.Equal((float)end * 10f, f.transform.position.Z, 3);
        }
        else
        {
            // Went on from the other end: 61 frames make 6.1 units, 5.1 of them past the end.
            double expected = direction == SplineDirection.Forward ? 0.51 : 0.49;
            Assert.Equal(expected, f.percent, 2);
            // Adds 10.2 units to the 5.1 already past the end, 15.3 in all. That passes the end
            // once more, at 10, and stays short of 20, so exactly two arrivals are due.
            RunSeconds(1.7f);
            Assert.Equal(2, reached.Count);
        }
    }

    [Fact]
    public void A_closed_path_runs_on_through_its_seam()
    {
        var ring = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(5, 0, 5), new Vector3(0, 0, 10), new Vector3(-5, 0, 5) });
        ring.isClosed = true;
        // Closing the path adds the stretch from the last point back to the first, so fractions 0
        // and 1 are the same place and 1.1 wraps to 0.1.
        Near(ring.Evaluate(0).position, ring.Evaluate(1).position);
        Near(ring.Evaluate(0.1).position, ring.Evaluate(1.1).position);
        // The headings must agree as well as the positions, or a follower would snap round as it
        // crosses the seam.
        Near(ring.Evaluate(0).forward, ring.Evaluate(1).forward, 1e-3f);
        var f = MakeFollower(ring, 5f);
        f.wrapMode = SplineWrapMode.Loop;
        f.startPosition = 0.95;
        Step();
        RunSeconds(1f);
        Assert.InRange(f.percent, 0.01, 0.5);
        // The first Step and the second after it make 61 frames, hence 5 + 5/60 units. Travel
        // wraps on a closed path, so it gives the fraction on the far side of the seam directly.
        Assert.Equal(ring.Travel(0.95, 5 + 5 / 60.0), f.percent, 3);
    }

    // ---- Rebuilds and the path's own transform ----

    [Fact]
    public void Moving_points_and_rebuilding_moves_what_stands_on_the_path_and_its_mesh()
    {
        var path = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) });
        var road = path.gameObject.AddComponent<SplineMesh>();
        road.AddChannel("Road").width = 3;
        road.Rebuild();
        var marker = new GameObject("marker").AddComponent<SplinePositioner>();
        marker.spline = path;
        marker.position = 0.5;
        marker.motionOffset = new Vector2(1, 0);
        // No frame has run: setting the positioner's properties is enough to place it.
        Near(new Vector3(1, 0, 5), marker.transform.position);

        var pts = path.points;
        // Changes one entry of the array the path handed out. That has to reach the path's own
        // points for Rebuild, called next, to see it.
        pts[1] = new SplinePoint(new Vector3(0, 0, 30));
        path.Rebuild();
        // The marker keeps its fraction, not its distance: 0.5 of 10 was z = 5, and 0.5 of 30 is z
        // = 15. Path.Rebuild alone updates both marker and mesh.
        Near(new Vector3(1, 0, 15), marker.transform.position);
        Assert.Equal(30f, road.GetMesh(0)!.boundsMax.Z, 3);

        marker.position = 0.1;
        Near(new Vector3(1, 0, 3), marker.transform.position);

        // Just past the end of an open path (a pickup put ahead of the runner near the end) stands at the end.
        marker.position = 1.015;
        Near(new Vector3(1, 0, 30), marker.transform.position);
        Assert.Equal(1, marker.result.percent);
        marker.position = 0.1;

        // A disabled positioner leaves its object where it is.
        marker.enabled = false;
        path.points = new[] { new SplinePoint(0, 0, 0), new SplinePoint(0, 0, 50) };
        // The marker stays at 0.1 of the old 30 units while disabled. Enabling it places it again
        // from the current path, at 0.1 of 50.
        Near(new Vector3(1, 0, 3), marker.transform.position);
        marker.enabled = true;
        Near(new Vector3(1, 0, 5), marker.transform.position);
    }

    [Fact]
    public void The_path_answers_in_world_space_and_measures_again_when_its_object_is_scaled()
    {
        var path = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) });
        Assert.Equal(10, path.length, 3);
        path.transform.position = new Vector3(5, 1, 0);
        path.transform.rotation = Rotations.Euler(0, 90, 0);
        var s = path.Evaluate(0.5);
        // The local midpoint (0, 0, 5) turns to (5, 0, 0) and is then shifted by (5, 1, 0).
        Near(new Vector3(10, 1, 0), s.position);
        Near(new Vector3(1, 0, 0), s.forward, 1e-4f);
        path.transform.localScale = new Vector3(2, 2, 2);
        // Length is in world units, so scaling the object doubles it without a Rebuild; a length
        // kept from before would still read 10.
        Assert.Equal(20, path.length, 3);
        Near(new Vector3(15, 1, 0), path.Evaluate(0.5).position);
        // The path now runs along X from 5 to 25. The point at x = 10 is 5 of 20 units along, and
        // standing 3 to the side does not change that.
        Assert.Equal(0.25, path.Project(new Vector3(10, 1, 3)).percent, 4);
    }

    [Fact]
    public void Points_given_before_the_path_is_on_an_object_are_built_when_it_wakes_and_bad_points_are_refused()
    {
        // Here the points are set before the component belongs to any object, the reverse of the
        // order in MakePath, so building has to wait until it is added.
        var loaded = new SplinePath { points = new[] { new SplinePoint(0, 0, 0), new SplinePoint(0, 0, 4) } };
        new GameObject("loaded").AddComponent(loaded);
        Assert.Equal(4, loaded.length, 3);

        var path = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4) });
        // The setter throws before it replaces anything: the message names the bad point counting
        // from 0, and the earlier length and two points remain in use.
        var e = Assert.Throws<ArgumentException>(() => path.points = new[] { new SplinePoint(0, 0, 0), new SplinePoint(float.NaN, 0, 1) });
        Assert.Contains("spline point 1", e.Message);
        Assert.Equal(4, path.length, 3);
        Assert.Equal(2, path.points.Length);

        // A single point, or none, is a place rather than a path: nothing moves and nothing fails.
        path.points = new[] { new SplinePoint(2, 0, 2) };
        Assert.Equal(0, path.length);
        Near(new Vector3(2, 0, 2), path.Evaluate(0.7).position);
        // With no length, a distance cannot be turned into a fraction, so Travel gives back the
        // fraction it was handed.
        Assert.Equal(0.3, path.Travel(0.3, 5));
        var f = MakeFollower(path, 10f);
        Step(3);
        Near(new Vector3(2, 0, 2), f.transform.position);
    }

    // ---- The road mesh ----

    private static (SplinePath path, SplineMesh road) MakeRoad(Vector3[]? points = null)
    {
        var path = MakePath(points ?? Bends);
        var road = path.gameObject.AddComponent<SplineMesh>();
        var surface = road.AddChannel("Road");
        surface.width = 3;
        // The curbs become channels 1 and 2 after the surface at 0, an order other tests rely on
        // through GetChannel. Each is 0.3 wide and centred 1.65 out, so it spans 1.5 to 1.8 and
        // meets the edge of the 3-wide road. Both use material 1 and so share one mesh.
        foreach (var (name, side) in new[] { ("LeftEdge", -1f), ("RightEdge", 1f) })
        {
            var edge = road.AddChannel(name);
            edge.profile = SplineMeshProfile.Curb;
            edge.width = 0.3f;
            edge.height = 0.4f;
            edge.offset = new Vector2(side * 1.65f, 0);
            edge.materialIndex = 1;
        }
        road.materials = new[] { new Material("surface"), new Material("edges") };
        road.Rebuild();
        return (path, road);
    }

    [Fact]
    public void Every_triangle_of_the_road_faces_the_way_its_surface_does()
    {
        var (_, road) = MakeRoad();
        for (int slot = 0; slot < 2; slot++)
        {
            var mesh = road.GetMesh(slot)!;
            var v = mesh.vertices;
            var t = mesh.triangles;
            Assert.NotEmpty(t);
            for (int i = 0; i < t.Length; i += 3)
            {
                // The cross product of two sides points the way the triangle's corner order faces;
                // it must agree with the normal stored for the first corner, or the face would be
                // culled or lit from the wrong side.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // A triangle with next to no area has no usable direction, so it is skipped.
                if (face.LengthSquared() < 1e-12f) continue;
                Assert.True(Vector3.Dot(face, mesh.normals[t[i]]) > 0, $"material {slot}, triangle {i / 3} faces inward");
            }
        }
        // The road itself faces up.
        var road0 = road.GetMesh(0)!;
        Assert.All(road0.normals, n => Assert.True(n.Y > 0.99f));
    }

    [Fact]
    public void Channels_take_their_width_offset_material_and_stretch_of_the_path()
    {
        var (path, road) = MakeRoad();
        var renderers = road.GetComponents<MeshRenderer>();
        Assert.Equal(2, renderers.Length);
        Assert.Equal("surface", renderers[0].sharedMaterial.name);
        Assert.Equal("edges", renderers[1].sharedMaterial.name);
        Assert.Same(road.GetMesh(0), renderers[0].mesh);

        // At its start the road spans x from -1.5 to 1.5; the edges stand from 1.5 to 1.8 out, 0.4 high.
        var start = road.GetMesh(0)!.vertices.Where(p => p.Z < 1e-3f).ToArray();
        // The path sets out along +Z from the origin, so x is the distance to the right, and
        // filtering on z near 0 picks the first cross-section.
        Assert.Equal(-1.5f, start.Min(p => p.X), 3);
        Assert.Equal(1.5f, start.Max(p => p.X), 3);
        var edgeStart = road.GetMesh(1)!.vertices.Where(p => p.Z < 1e-3f).ToArray();
        Assert.Equal(-1.8f, edgeStart.Min(p => p.X), 3);
        Assert.Equal(1.8f, edgeStart.Max(p => p.X), 3);
        Assert.Equal(1.5f, edgeStart.Where(p => p.X > 0).Min(p => p.X), 3);
        Assert.Equal(0.4f, edgeStart.Max(p => p.Y), 3);

        // Clipping the left edge to the first 40 % of the path and emptying the right one.
        road.GetChannel(1).SetClipRange(0, 0.4);
        road.GetChannel(2).SetClipRange(0, 0);
        road.Rebuild();
        var cut = path.Evaluate(0.4);
        // The path is bending here, so the cut is slanted and either the curb's inner side at 1.5
        // or its outer side at 1.8 reaches farther in Z.
        float endZ = MathF.Max((cut.position - cut.right * 1.5f).Z, (cut.position - cut.right * 1.8f).Z);
        Assert.Equal(endZ, road.GetMesh(1)!.boundsMax.Z, 3);
        Assert.All(road.GetMesh(1)!.vertices, p =>
        {
            var nearest = path.Project(p);
            Assert.InRange(nearest.percent, 0, 0.4 + 1e-3);
            // Only the left curb is left in this mesh. A negative product with the path's right
            // means left of it, so a leftover vertex of the emptied right curb would fail.
            Assert.True(Vector3.Dot(p - nearest.position, nearest.right) < 0, "the left edge lies left of the path");
        });

        // A copied channel draws the same section; the material of index 1 can be swapped.
        var copy = road.AddChannel("AfterEdge");
        copy.CopyShapeFrom(road.GetChannel(1));
        copy.SetClipRange(0.6, 1);
        var mats = road.materials;
        mats[1] = new Material("night edges");
        road.materials = mats;
        // No Rebuild is called: the added channel and the swapped material must both be picked up
        // within the frame, on the renderer that already exists.
        Step();
        Assert.Equal("night edges", renderers[1].sharedMaterial.name);
        // The cut left curb ends near z = 18, so a vertex beyond z = 30 can only be the copy's.
        // With x below 15 it also lies left of the path, which runs at x = 16 there, so the offset
        // was copied too.
        Assert.Contains(road.GetMesh(1)!.vertices, p => p.Z > 30 && p.X < 15);
    }

    [Fact]
    public void A_straight_stretch_is_drawn_with_few_cross_sections_and_a_bend_keeps_its_shape()
    {
        var straight = MakePath(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20) }, "straight");
        var flat = straight.gameObject.AddComponent<SplineMesh>();
        flat.AddChannel("Road").width = 3;
        flat.Rebuild();
        // Forty-one cross-sections half a unit apart, all on one straight run: its two ends are drawn.
        Assert.Equal(4, flat.GetMesh(0)!.vertices.Length);

        // A straight run into a bend, with its curbs: the bend keeps its cross-sections, the straight loses most.
        var (path, road) = MakeRoad(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20), new Vector3(0, 0, 30), new Vector3(6, 0, 40), new Vector3(14, 0, 44) });
        int rings = SplineMeshBuilder.RingCount(path.length, 0, 1, road.ringSpacing);
        for (int slot = 0; slot < 2; slot++)
        {
            // The surface's one channel, or the two curbs.
            int everyOne = slot == 0 ? SplineMeshBuilder.VerticesFor(SplineMeshProfile.Ribbon, rings) : 2 * SplineMeshBuilder.VerticesFor(SplineMeshProfile.Curb, rings);
            // The count must be at most three quarters of what keeping all cross-sections would
            // give, so at least a quarter were dropped, and at least 4 so the mesh is not empty.
            Assert.InRange(road.GetMesh(slot)!.vertices.Length, 4, everyOne * 3 / 4);
        }
        // Every cross-section, left out or not, still lies on the surface, edge to edge (to a millimetre or two).
        var v = road.GetMesh(0)!.vertices;
        var t = road.GetMesh(0)!.triangles;
        // Visits the places where all the evenly spaced cross-sections would stand, including
        // those left out, and measures from both edges and the middle to the nearest triangle
        // drawn.
        for (int i = 0; i < rings; i++)
        {
            var s = path.Evaluate(i / (rings - 1.0));
            foreach (float across in new[] { -1.5f, 0f, 1.5f })
            {
                var p = s.position + s.right * across;
                float nearest = float.MaxValue;
                for (int k = 0; k < t.Length; k += 3) nearest = MathF.Min(nearest, DistanceToTriangle(p, v[t[k]], v[t[k + 1]], v[t[k + 2]]));
                Assert.True(nearest < 0.0025f, $"at cross-section {i}, {across} across, the surface is {nearest} away");
            }
        }
    }

    /// <summary>
    /// Gives the exact distance from a point to a triangle, not to its corners, since the long
    /// triangles of a straight run have corners far from most of their surface.
    /// </summary>
    private static float DistanceToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // The plane's foot when it falls inside the triangle, else the nearest of its edges.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        float h = Vector3.Dot(p - a, n);
        var foot = p - n * h;
        // The foot is inside when it lies on the inner side of all three edges, judged against the
        // normal from the same corner order; either order of the corners therefore works.
        bool inside = Vector3.Dot(Vector3.Cross(b - a, foot - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, foot - b), n) >= 0 && Vector3.Dot(Vector3.Cross(a - c, foot - c), n) >= 0;
        if (inside) return MathF.Abs(h);
        static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
        {
            var ab = b - a;
            // The share along the edge where the foot falls, held to 0..1 so that beyond an end
            // the nearest point is the corner itself.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector3.Distance(p, a + ab * t);
        }
        return MathF.Min(ToSegment(p, a, b), MathF.Min(ToSegment(p, b, c), ToSegment(p, c, a)));
    }

    [Theory]
    [InlineData(40f, 20)]          // a stretch every 2 m
    [InlineData(100_000f, 2048)]   // a mistaken length: the stretches widen instead of multiplying
    public void Edge_walls_line_the_whole_road_in_stretches_of_their_length_up_to_a_cap(float length, int stretches)
    {
        var path = MakePath([new(0, 0, 0), new(0, 0, length / 2), new(0, 0, length)]);
        path.gameObject.AddComponent<SplineEdgeColliders>();
        var walls = path.GetComponentsInChildren<BoxCollider>();
        // One wall on either side per stretch: 40 units in stretches of 2 give 20 stretches and 40
        // walls. At 100,000 units the cap of 2048 makes each stretch about 48.8 long.
        Assert.Equal(2 * stretches, walls.Length);
        // Takes one side only. A wall is 0.05 longer than its stretch, and with that taken off the
        // lengths must add up to the road, leaving no gap; rounding is allowed 0.1 %.
        Assert.Equal(length, walls.Where(w => w.transform.position.X > 0).Sum(w => w.size.Z - 0.05f), length * 1e-3f);
    }

    [Fact]
    public void The_points_size_widens_the_road_there()
    {
        var path = new GameObject("wide").AddComponent<SplinePath>();
        path.points = new[]
        {
            new SplinePoint(new Vector3(0, 0, 0), Vector3.UnitY, 1f),
            new SplinePoint(new Vector3(0, 0, 10), Vector3.UnitY, 2f),
        };
        var road = path.gameObject.AddComponent<SplineMesh>();
        road.AddChannel("Road").width = 3;
        road.Rebuild();
        var v = road.GetMesh(0)!.vertices;
        // The size multiplies the channel's width: 3 at the start with size 1, and 6 at the end
        // with size 2.
        float widthAtEnd = v.Where(p => p.Z > 9.99f).Max(p => p.X) - v.Where(p => p.Z > 9.99f).Min(p => p.X);
        float widthAtStart = v.Where(p => p.Z < 0.01f).Max(p => p.X) - v.Where(p => p.Z < 0.01f).Min(p => p.X);
        Assert.Equal(3f, widthAtStart, 3);
        Assert.Equal(6f, widthAtEnd, 3);
    }

    [Fact]
    public void A_lead_in_draws_the_channels_from_the_start_on_straight_back_and_leaves_later_ones_alone()
    {
        // A path that sets out to the right of straight ahead: the lead-in runs 10 back the way it set out.
        var (path, road) = MakeRoad([new(0, 0, 0), new(3, 0, 4), new(6, 0, 8), new(6, 0, 20)]);
        road.GetChannel(2).SetClipRange(0.3, 1);
        road.leadIn = 10;
        road.Rebuild();
        var back = -path.Evaluate(0).forward;
        // Makes sure the path really sets out at an angle, about (0.6, 0, 0.8) forward. Without
        // that, a lead-in drawn straight along -Z would pass as well.
        Assert.True(back.X < -0.3f);
        // The path starts at the origin, so the product with this direction is how far a vertex
        // lies behind the start; negative means ahead of it.
        float Reach(int slot, Func<Vector3, bool> which) => road.GetMesh(slot)!.vertices.Where(which).Max(p => Vector3.Dot(p, back));
        Assert.Equal(10f, Reach(0, _ => true), 2);
        Assert.Equal(10f, Reach(1, p => Vector3.Dot(p, path.Evaluate(0).right) < 0), 2);  // the left curb, from the start
        Assert.True(Reach(1, p => Vector3.Dot(p, path.Evaluate(0).right) > 0) < -5f);  // the right one begins 30 % along
        // The surface stays as wide, the curb as high, and every face still faces out, the curb's end cap back.
        var surface = road.GetMesh(0)!.vertices.Where(p => Vector3.Dot(p, back) > 9.99f).ToArray();
        // The first and last of the rearmost vertices are the two edges of the road, so their
        // distance is its width there.
        Assert.Equal(3f, Vector3.Distance(surface.First(), surface.Last()), 2);
        var curb = road.GetMesh(1)!;
        Assert.Contains(curb.normals, n => Vector3.Dot(n, back) > 0.99f);
        for (int i = 0; i < curb.triangles.Length; i += 3)
        {
            var v = curb.vertices;
            var face = Vector3.Cross(v[curb.triangles[i + 1]] - v[curb.triangles[i]], v[curb.triangles[i + 2]] - v[curb.triangles[i]]);
            if (face.LengthSquared() > 1e-12f) Assert.True(Vector3.Dot(face, curb.normals[curb.triangles[i]]) > 0, $"triangle {i / 3} faces inward");
        }
    }

    // ---- Memory ----

    private sealed class ProgressReader : Component
    {
        public SplinePath? Path;
        public SplineFollower? Runner;
        public double Fill;

        /// <summary>
        /// Stands in for a progress bar: it projects the runner's position once a frame, so the
        /// allocation test covers projection as part of a normal step. Until both fields are set it
        /// does nothing.
        /// </summary>
        protected internal override void Update()
        {
            if (Path is null || Runner is null) return;
            Fill = Path.Project(Runner.transform.position).percent;
        }
    }

    [Fact]
    public void Following_projecting_and_placing_allocate_nothing_per_frame()
    {
        var (path, _) = MakeRoad();
        var runner = MakeFollower(path, 8f);
        runner.wrapMode = SplineWrapMode.Loop;
        runner.motionOffset = new Vector2(0.5f, 0);
        // With a handler attached, raising the event is measured too, not just the case with no
        // listener.
        runner.onEndReached += _ => { };
        var enemy = MakeFollower(path, 3f);
        enemy.direction = SplineDirection.Backward;
        enemy.startPosition = 1;
        var reader = new GameObject("bar").AddComponent<ProgressReader>();
        reader.Path = path;
        reader.Runner = runner;
        var marker = new GameObject("marker").AddComponent<SplinePositioner>();
        marker.spline = path;
        // Long enough for the runtime to settle its compiled code, which a fresh build still allocates for.
        Step(600);

        // The runner covers 80 units in these 600 frames on a path of about 50, so a measured run
        // includes at least one wrap and one end report as well as plain following.
        long bytes = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                World.Step(Frame);
                // Moves the marker by hand after each frame, so placing through the property is
                // part of the measurement.
                marker.position = runner.percent;
            }
        });
        Assert.Equal(0, bytes);
        Assert.InRange(reader.Fill, 0, 1);
    }
}
