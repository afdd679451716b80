/*
 * Plays levels through GameHarness to check what breaking a wall or a tape does to its collider,
 * its pieces and the clock. StartLevel seeds the record, opens the game scene and starts the run;
 * the tests then steer by level fraction, or call GetHittedBy directly. Time.timeScale links the
 * game and the assertions: the game sets it and the tests sample it after steps. Slow-motion
 * figures are read from GameDesign, so the expectations follow the design.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Breakable walls and barrier tapes, met on the shipped levels and by hand.</summary>
public sealed class WallTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    private HeadlessHost Host => _game.Host;
    private Clock Clock => Host.World.Clock;

    private void StartLevel(int currentLevel)
    {
        // The record is seeded before the scene starts, so that the scene opens on the wanted
        // level.
        _game.SeedRecord(r => r.currentLevel = currentLevel);
        _game.StartGameScene();
        Host.Step(3);
        _game.PressToStart();
    }

    [Fact]
    public void The_fist_breaks_the_wall_in_slow_motion_that_returns_to_exactly_normal_after_its_real_time()
    {
        StartLevel(2); // level_002: the wall stands at 0.58 across the road
        var wall = EngineObject.FindObjectOfType<WallController>()!;
        // The weave ends at 0.54, short of the wall at 0.58, so the loop below meets the break
        // itself.
        _game.SteerUntil(0.20, 0f);
        _game.SteerUntil(0.30, 1.15f);
        _game.SteerUntil(0.37, 1.2f);
        _game.SteerUntil(0.46, -1.2f);
        _game.SteerUntil(0.54, -1.15f);

        // -1 means the break was not seen; the assertion after the loop turns that into a failure.
        double breakReal = -1, breakScaled = 0;
        while (breakReal < 0 && _game.Percent < 0.62)
        {
            // Tiny advances let the scale be read close to the moment of the break, and the 0.62
            // bound ends the loop if the wall is missed.
            _game.SteerUntil(_game.Percent + 0.0001, 0f);
            if (Time.timeScale < 1f) (breakReal, breakScaled) = (Clock.realtimeAsDouble, Clock.timeAsDouble);
        }
        var design = GameDesign.Instance!;
        Assert.True(breakReal > 0, "the wall was never broken");
        Assert.Equal(design.GetGameplayWallSlowmoValue(), Time.timeScale);
        // The physics step shrinks with the scale: at a scale of 0.25 it would be 0.005.
        Assert.Equal(design.GetGameplayWallSlowmoValue() * 0.02f, Time.fixedDeltaTime, 6);
        Assert.False(wall.GetComponent<Collider>()!.enabled);
        Assert.All(wall.rbs, rb => Assert.False(rb.isKinematic));

        double backReal = -1;
        while (backReal < 0 && Clock.realtimeAsDouble - breakReal < 3)
        {
            Host.Step();
            if (Time.timeScale == 1f) backReal = Clock.realtimeAsDouble;
        }
        double ramp = design.GetGameplayWallSlowmoDuration() + design.GetLastWallSlowmoDeactivationSmoothTime();
        // The return is seen only at a frame's end, so it may come up to 2.5 frames (about 0.042
        // s) after hold plus release. If normal speed never returns, backReal stays -1 and the
        // range fails.
        Assert.InRange(backReal - breakReal, ramp, ramp + 2.5 / 60);
        Assert.True(Clock.timeAsDouble - breakScaled < backReal - breakReal - 0.2, "scaled time ran as fast as real time");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);

        Host.RunSeconds(wall.hideFragDelay + wall.hideFragDuration + 0.1f);
        Assert.All(wall.rbs, rb => Assert.False(rb.gameObject.activeSelf));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Only_the_fist_breaks_a_wall_the_fighter_body_does_not()
    {
        _game.StartGameScene();
        var wall = Resources.LoadPrefab("prefabs/wall").Instantiate().GetComponent<WallController>()!;
        wall.transform.position = new System.Numerics.Vector3(100, 0, 100);
        var player = _game.Player.transform;
        // The string passed is "player" for all four boxes, so the box itself decides whether the
        // wall breaks.
        foreach (var box in new[] { "HurtBox", "PickupBox", "ProximityBox" })
            wall.GetHittedBy(player.Find(box)!, "player");
        Assert.True(wall.GetComponent<Collider>()!.enabled);
        Assert.Equal(1f, Time.timeScale);

        wall.GetHittedBy(player.Find("WeaponBox")!, "player");
        Assert.False(wall.GetComponent<Collider>()!.enabled);
        // No step runs after the hit, so the slowdown must begin inside GetHittedBy.
        Assert.True(Time.timeScale < 1f);
    }

    [Fact]
    public void A_barrier_tape_snaps_at_any_touch_and_time_keeps_its_pace()
    {
        StartLevel(3); // level_003: the tape stands at 0.11
        _game.Player.GetComponent<PlayerVfx>()!.killEnemySlowMoEnabled = false; // the enemy before it would slow time
        var tape = EngineObject.FindObjectOfType<TransennaController>()!;
        var impact = tape.impactParticle!;
        Assert.False(impact.activeSelf);
        float slowest = 1f;
        while (_game.Percent < 0.15)
        {
            _game.SteerUntil(_game.Percent + 0.001, 0f);
            // The minimum over the whole stretch, past the tape at 0.11, catches a dip that has
            // already ended by the final check.
            slowest = MathF.Min(slowest, Time.timeScale);
        }
        Assert.False(tape.GetComponent<Collider>()!.enabled);
        Assert.True(impact.activeSelf);
        Assert.All(tape.rbs, rb => Assert.False(rb.isKinematic));
        Assert.Equal(1f, slowest);
    }

    [Theory]
    [InlineData(false)] // in the slow motion
    [InlineData(true)]  // in its release back to normal
    public void A_retry_during_the_wall_s_slow_motion_plays_the_level_again_at_normal_speed(bool inRelease)
    {
        StartLevel(2);
        _game.SteerUntil(0.20, 0f);
        _game.SteerUntil(0.30, 1.15f);
        _game.SteerUntil(0.37, 1.2f);
        _game.SteerUntil(0.46, -1.2f);
        _game.SteerUntil(0.54, -1.15f);
        var design = GameDesign.Instance!;
        // The cap of 300 steps makes a missed wall fail the next assertion instead of looping
        // forever.
        for (int i = 0; i < 60 * 5 && Time.timeScale != design.GetGameplayWallSlowmoValue(); i++) _game.SteerStep(0f);
        Assert.Equal(design.GetGameplayWallSlowmoValue(), Time.timeScale);
        if (inRelease)
        {
            // Half the release time lands in mid-ramp; the range below proves that the scale has
            // left the slow value but not yet reached 1.
            Host.RunSeconds(design.GetGameplayWallSlowmoDuration() + design.GetLastWallSlowmoDeactivationSmoothTime() / 2);
            Assert.InRange(Time.timeScale, design.GetGameplayWallSlowmoValue() + 0.01f, 0.99f);
        }

        Host.PointerUp();
        Host.World.Scenes.LoadScene(GameBoot.GameScene);
        Host.Step(3);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        _game.PressToStart();
        var start = _game.Player.transform.position;
        // The scale is checked on each frame, so a release still running from the earlier play
        // would be caught even if it acted late.
        for (int i = 0; i < 120; i++)
        {
            Host.Step();
            Assert.Equal(1f, Time.timeScale);
        }
        // 120 steps at 60 a second are two seconds, hence zSpeed * 2; a run slowed on the way
        // would fall short.
        Assert.Equal(_game.Movement.zSpeed * 2f, System.Numerics.Vector3.Distance(start, _game.Player.transform.position), 0.5f);
        Assert.Empty(_game.Errors);
    }

    public void Dispose() => _game.Dispose();
}
