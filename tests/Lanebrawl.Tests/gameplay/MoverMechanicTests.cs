/*
 * Runs the game scene headless and checks how track pieces act on the fighter's speed, height,
 * steering and defeat. Most tests call StartRunning first, which starts the run, stores the road
 * and begins recording defeats and monkey bar changes in _events. They then place prefabs with
 * Ahead and move time on through Host or RunMetres before reading Movement. Distances count from
 * where the fighter is at the time of the call, so the order of placing and running matters.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Boosters, jump pads, monkey bars, width markers and turning circles met on the tutorial level's straight road.</summary>
public sealed class MoverMechanicTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly List<string> _events = new();
    private HeadlessHost Host => _game.Host;
    private PlayerMovementController Movement => _game.Movement;
    private SplinePath _road = null!;

    /// <summary>
    /// Must come before Ahead and RunMetres, which both need _road. The handlers are added only
    /// after the start press, so _events holds nothing from the start-up.
    /// </summary>
    private void StartRunning(bool firstJumperShown = false)
    {
        _game.SeedRecord(r => r.firstJumperShown = firstJumperShown);
        _game.StartGameScene();
        Host.Step(3);
        _game.PressToStart();
        _road = _game.Player.GetComponent<SplineFollower>()!.spline!;
        GameEvents.OnPlayerDefeated += (revive, id) => _events.Add($"defeated {id}");
        GameEvents.OnMonkeyBarTriggered += on => _events.Add(on ? "bar on" : "bar off");
    }

    /// <summary>Places a prefab a distance ahead of the fighter, in the middle of the road.</summary>
    private GameObject Ahead(string prefab, float metres)
    {
        var go = Resources.LoadPrefab(prefab).Instantiate();
        var positioner = go.GetComponent<SplinePositioner>()!;
        positioner.spline = _road;
        // Percent is the fighter's place as a fraction of the road, so metres are divided by the
        // length: on a 200 metre road, 3 metres is 0.015.
        positioner.position = _game.Percent + metres / _road.length;
        return go;
    }

    /// <summary>
    /// Steps until the distance is covered, so it can overshoot by up to one step. It also stops
    /// without failing after 1200 steps or when the level ends, which leaves it to the assertions
    /// that follow to notice.
    /// </summary>
    private void RunMetres(float metres)
    {
        double until = _game.Percent + metres / _road.length;
        for (int i = 0; i < 60 * 20 && _game.Percent < until && !GameEvents.levelEnded; i++) Host.Step();
    }

    [Fact]
    public void A_booster_adds_a_fifth_of_the_run_speed_for_three_seconds_once()
    {
        StartRunning();
        float z = Movement.zSpeed;
        var booster = Ahead("prefabs/booster", 3f);
        RunMetres(3f);
        Assert.Equal(z * 1.2f, Movement.CurrentSpeed, 3);
        Assert.False(booster.GetComponentInChildren<BoxCollider>()!.enabled);
        // The two waits bracket the end of the boost: still on 2.8 seconds after the run past the
        // booster, gone at 3.1.
        Host.RunSeconds(2.8f);
        Assert.Equal(z * 1.2f, Movement.CurrentSpeed, 3);
        Host.RunSeconds(0.3f);
        Assert.Equal(z, Movement.CurrentSpeed, 3);

        // Taken, it stays off after a fever mode has come and gone.
        GameEvents.OnFeverMode.Invoke(true);
        GameEvents.OnFeverMode.Invoke(false);
        Assert.False(booster.GetComponentInChildren<BoxCollider>()!.enabled);
    }

    [Fact]
    public void A_booster_met_in_fever_mode_does_nothing_and_works_again_after_it()
    {
        StartRunning();
        float z = Movement.zSpeed;
        var passed = Ahead("prefabs/booster", 3f);
        var later = Ahead("prefabs/booster", 10f);
        GameEvents.OnFeverMode.Invoke(true);
        // Read after the fever starts, so a change of speed by the fever itself is not mistaken
        // for a boost.
        float fever = Movement.CurrentSpeed;
        RunMetres(5f);
        Assert.Equal(fever, Movement.CurrentSpeed, 3);
        GameEvents.OnFeverMode.Invoke(false);
        Assert.True(passed.GetComponentInChildren<BoxCollider>()!.enabled); // untaken: on again
        // 5 metres and then 6 make 11, which carries the fighter past the second booster at 10.
        RunMetres(6f);
        Assert.Equal(z * 1.2f, Movement.CurrentSpeed, 3);
        Assert.False(later.GetComponentInChildren<BoxCollider>()!.enabled);
    }

    private JumpController JumpPadAhead(float metres)
    {
        var pad = Ahead("prefabs/jump_pad", metres).GetComponent<JumpController>()!;
        pad.endOffset = 7.5f / (float)_road.length; // lands 2 beyond the hole's far end
        return pad;
    }

    [Fact]
    public void A_jump_pad_throws_the_fighter_over_its_gap_and_shows_its_arrow_until_taken()
    {
        StartRunning();
        var pad = JumpPadAhead(4f);
        Host.Step();
        var arrow = pad.transform.Find("TutorialArrow")!.gameObject;
        Assert.True(arrow.activeSelf);
        float peak = 0f;
        // 16 metres cover the 4 to the pad and the 7.5 of the jump, with room left to land. The
        // peak is gathered step by step, since YOffset is back at 0 by the end.
        double end = _game.Percent + 16 / _road.length;
        while (_game.Percent < end) { Host.Step(); peak = MathF.Max(peak, Movement.YOffset); }
        Assert.InRange(peak, 1.5f, 1.6f);
        Assert.False(arrow.activeSelf);
        Assert.Empty(_events);
        Assert.Equal(0f, Movement.YOffset);
        Assert.True(Movement.CanMove);
    }

    [Fact]
    public void The_arrow_stays_hidden_once_a_level_with_a_jump_pad_has_been_won()
    {
        StartRunning();
        JumpPadAhead(20f);
        GameEvents.InvokeLevelCompletedEvent();
        // A fresh SaveFile reads the record from disk, which shows that the win was saved and not
        // just held in memory.
        new SaveFile(_game.DataDir).Load(out var saved);
        Assert.True(saved!.firstJumperShown);
        _game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        Host.Step();
        // Loading the scene again brings a new fighter and road, and JumpPadAhead would otherwise
        // place the pad on the old spline.
        _road = _game.Player.GetComponent<SplineFollower>()!.spline!;
        var pad = JumpPadAhead(20f);
        Host.Step();
        Assert.False(pad.transform.Find("TutorialArrow")!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("prefabs/jump_pad", false)] // the pad switches its own gap off for the fever
    [InlineData("prefabs/gap", true)]       // a gap alone still catches the fighter
    public void In_fever_mode_only_a_gap_that_stands_alone_makes_the_fighter_fall(string prefab, bool falls)
    {
        StartRunning();
        if (prefab == "prefabs/jump_pad") JumpPadAhead(4f);
        else Ahead(prefab, 6f);
        GameEvents.OnFeverMode.Invoke(true);
        float peak = 0f;
        // Sinking makes YOffset negative, which Max ignores, so the peak stays 0 in the falling
        // case as well.
        for (int i = 0; i < 60 * 4; i++) { Host.Step(); peak = MathF.Max(peak, Movement.YOffset); }
        Assert.Equal(0f, peak); // no jump in fever mode
        Assert.Equal(falls, _events.Any(e => e.StartsWith("defeated", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_jump_pad_is_off_during_fever_mode_and_on_again_after_it_unless_it_was_used()
    {
        StartRunning();
        var used = JumpPadAhead(3f);
        var unused = JumpPadAhead(40f);
        // 12 metres take the fighter past the first pad, at 3, and well short of the second, at
        // 40, so just one is used when the fever begins.
        RunMetres(12f);
        Assert.True(used.triggered);
        GameEvents.OnFeverMode.Invoke(true);
        Assert.False(unused.GetComponent<Collider>()!.enabled);
        GameEvents.OnFeverMode.Invoke(false);
        Assert.True(unused.GetComponent<Collider>()!.enabled);
        Assert.True(unused.transform.Find("Gap/Edge")!.gameObject.GetComponent<Collider>()!.enabled);
        Assert.False(used.GetComponent<Collider>()!.enabled);
        Assert.False(used.transform.Find("Gap/Edge")!.gameObject.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void Under_a_monkey_bar_the_fighter_hangs_slower_and_comes_down_at_its_normal_speed()
    {
        StartRunning();
        float z = Movement.zSpeed;
        Ahead("prefabs/monkey_bar", 3f);
        RunMetres(4f);
        Assert.Equal(["bar on"], _events);
        // Gives the fighter time to rise to its hanging height, which the range below puts between
        // 1.7 and 2.21.
        Host.RunSeconds(0.35f);
        Assert.Equal(z - 2f, Movement.CurrentSpeed, 3);
        Assert.InRange(Movement.YOffset, 3.4f * 0.5f, 3.4f * 0.65f);
        RunMetres(12f);
        Assert.Equal(["bar on", "bar off"], _events);
        Host.RunSeconds(0.35f);
        Assert.Equal(z, Movement.CurrentSpeed, 3);
        Assert.Equal(0f, Movement.YOffset);
    }

    [Fact]
    public void A_width_marker_narrows_the_steering_to_its_width()
    {
        StartRunning();
        Ahead("prefabs/path_width", 3f);
        RunMetres(4f);
        Host.Step();
        Assert.Equal(3f, Movement.pathWidth);
        Assert.Equal(1.5f, Movement.RightBound, 3);
        Assert.Equal(-1.5f, Movement.LeftBound, 3);
        Host.DragTo(Host.World.Screen.width, LevelTwoRoute.PressY(Host), 0.2f);
        Assert.Equal(1.5f - Movement.OffsetFromBounds, Movement.XOffset, 3);
    }

    /// <summary>A branch to the right whose end box stands on the road a distance ahead; the fighter never took it.</summary>
    private Func<bool> BranchEndAhead(float metres)
    {
        var end = _road.Evaluate(_game.Percent + metres / _road.length).position;
        var go = new GameObject("Branch");
        // Kept inactive while it is put together, so points, width and trigger type are set before
        // the branch goes live.
        go.SetActive(false);
        // Runs 4 to the side of the road, from 16 behind the end point to 6 behind it, then slants
        // in to meet the road there.
        go.AddComponent<SplinePath>().points = [new(end.X + 4, 0, end.Z - 16), new(end.X + 4, 0, end.Z - 6), new(end.X, 0, end.Z)];
        go.AddComponent<PathwayController>().xSize = 3f;
        var box = new GameObject("End") { layer = GameLayers.Collectable };
        box.transform.SetParent(go.transform, false);
        var collider = box.AddComponent<BoxCollider>();
        collider.size = new Vector3(5f, 2f, 0.5f);
        collider.isTrigger = true;
        var trigger = box.AddComponent<PathwayStraightTrigger>();
        trigger.type = TriggerType.End;
        go.SetActive(true);
        return () => !collider.enabled;
    }

    [Theory]
    [InlineData("prefabs/path_width")]
    [InlineData("prefabs/jump_pad")]
    [InlineData("branch end")]
    public void A_fall_takes_the_steering_for_good_whatever_the_fighter_meets_as_it_sinks(string met)
    {
        StartRunning();
        Ahead("prefabs/gap", 3f);
        // Each arm places its piece now, 5 metres ahead and so beyond the gap's own place at 3,
        // and hands back a check to call once the fall is over.
        Func<bool> wasMet = met switch
        {
            "prefabs/path_width" => NarrowingAhead(),
            "prefabs/jump_pad" => JumpPadSteeringInTheAir(),
            _ => BranchEndAhead(5f),
        };

        Host.PointerDown(Host.World.Screen.width / 2f, LevelTwoRoute.PressY(Host));
        float? sinkingAt = null;
        for (int i = 0; i < 60 * 3 && _events.Count == 0; i++)
        {
            // The finger sweeps from side to side all the way down.
            Host.PointerMove(Host.World.Screen.width * (0.5f + 0.4f * MathF.Sin(i * 0.2f)), LevelTwoRoute.PressY(Host));
            Host.Step();
            // Steering may still work until the fighter drops below the road, so the checks wait
            // for a negative YOffset.
            if (Movement.YOffset >= 0f) continue;
            float x = _game.Player.GetComponent<SplineFollower>()!.motionOffset.X;
            // The first sideways offset seen while sinking is kept, and each later one must equal
            // it exactly although the finger keeps moving.
            sinkingAt ??= x;
            Assert.False(Movement.CanMove);
            Assert.Equal(sinkingAt.Value, x);
        }
        // Without this, a run in which the fighter never sank would skip the checks in the loop
        // unnoticed.
        Assert.NotNull(sinkingAt);
        Assert.True(wasMet(), $"the fighter never met the {met}");
        Assert.Single(_events);
    }

    private Func<bool> NarrowingAhead()
    {
        Ahead("prefabs/path_width", 5f);
        return () => Movement.pathWidth == 3f;
    }

    private Func<bool> JumpPadSteeringInTheAir()
    {
        var pad = JumpPadAhead(5f);
        pad.canMoveOnJump = true;
        return () => pad.triggered;
    }

    [Theory]
    [InlineData(Rotator.Direction.left, 100f)]
    [InlineData(Rotator.Direction.right, -100f)]
    public void A_turning_circle_stands_still_until_the_run_begins_then_spins_about_its_up_axis(Rotator.Direction direction, float degrees)
    {
        _game.StartGameScene();
        Host.Step(3);
        var ring = Resources.LoadPrefab("prefabs/turning_circle").Instantiate().GetComponentInChildren<CircleTurning>()!;
        ring.direction = direction;
        var start = ring.transform.localRotation;
        Host.RunSeconds(0.5f);
        Assert.Equal(start, ring.transform.localRotation);
        _game.PressToStart();
        // Read again after the press, so that any turning done while starting is left out of the
        // measured half second.
        var begun = ring.transform.localRotation;
        Host.RunSeconds(0.5f);
        // Undoing the starting rotation leaves just the turn made since, in the ring's own axes.
        // Half a second at 100 degrees a second is 50, with less than 2 degrees of error allowed.
        var turned = Quaternion.Inverse(begun) * ring.transform.localRotation;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * 0.5f * MathF.PI / 180f);
        Assert.True(Rotations.Angle(turned, expected) < 2f, $"off by {Rotations.Angle(turned, expected)} degrees");
    }

    public void Dispose() => _game.Dispose();
}
