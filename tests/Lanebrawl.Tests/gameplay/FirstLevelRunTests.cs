using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Level 2 of the test levels (level_001) played headless with the mouse, as a player would; its level 5 is a bonus level on the same file.</summary>
public sealed class FirstLevelRunTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _events = new();

    private HeadlessHost Host => _game.Host;
    private float CentreX => Host.World.Screen.width / 2f;
    private float Y => Host.World.Screen.height * 0.3f;

    private void Start(int currentLevel = 1)
    {
        _game.SeedRecord(r => r.currentLevel = currentLevel);
        _game.StartGameScene();
        GameEvents.OnLevelStarted += l => _events.Add($"started {l}");
        GameEvents.OnPlayerDefeated += (r, id) => _events.Add($"defeated {id}@{Host.World.Clock.frameCount}");
        GameEvents.OnLevelFailed += (l, id, r, boss) => _events.Add($"failed {id}@{Host.World.Clock.frameCount}");
        GameEvents.OnPlayerIncreaseLevel += (lv, d, s, first, rev, pick) => { if (!first) _events.Add($"level {lv}"); };
        GameEvents.OnPlayerBossFight += t => _events.Add($"fight {t}");
        GameEvents.OnBossDefeated += (t, m) => _events.Add($"beaten {m:0.##}");
        GameEvents.OnLevelCompleted += (l, s) => _events.Add($"completed {l}@{Host.World.Clock.frameCount}");
        GameEvents.OnCanShowLevelCompletedUI += l => _events.Add($"screen {l}@{Host.World.Clock.frameCount}");
        Host.Step(5);
    }

    private void RunTheLevelToTheBoss()
    {
        LevelTwoRoute.RunToTheBoss(Host);
        Assert.True(Host.RunUntil(() => _events.Any(e => e.StartsWith("fight", StringComparison.Ordinal)), 5f), string.Join(", ", _events));
    }

    private bool Completed => _events.Any(e => e.StartsWith("completed", StringComparison.Ordinal));

    private static int FrameOf(string e) => int.Parse(e.Split('@')[1]);

    private PlayerMovementController Movement => PlayerController.instance!.GetComponent<PlayerMovementController>()!;
    private static double Percent => LevelTwoRoute.Percent;

    private void SteerUntil(double percent, float targetOffset) => LevelTwoRoute.SteerUntil(Host, percent, targetOffset);

    [Fact]
    public void The_first_press_starts_the_run_and_the_fighter_fights_its_way_to_the_gap()
    {
        Start();
        Assert.False(Movement.FirstTap);
        Host.Step(30);
        Assert.Equal(0, Percent, 3); // nothing moves before the first press
        Host.PointerDown(CentreX, Y);
        Host.Step();
        Assert.Equal(["started 1"], _events);
        Assert.False(GameEvents.levelEnded);

        SteerUntil(0.20, 0f);      // beat the level-1 enemy in the middle: 1 -> 2
        SteerUntil(0.31, -1.2f);   // the level-2 enemy on the left: 2 -> 4
        SteerUntil(0.40, 0f);      // between the two spikes
        SteerUntil(0.52, -1.2f);   // the level-3 enemy on the left, not the 9 on the right: 4 -> 7
        SteerUntil(0.66, 0f);      // the level-6 enemy after the checkpoint: 7 -> 13
        Assert.Equal(["started 1", "level 2", "level 4", "level 7", "level 13"], _events);
        Assert.Equal(13, PlayerController.instance!.characterLevel);
        Assert.True(CheckPointManager.instance!.PlayerReachedCheckPoint());

        SteerUntil(0.80, -1.1f);   // into the gap on the left
        Host.RunSeconds(3.5f);
        var defeat = _events.Single(e => e.StartsWith("defeated", StringComparison.Ordinal));
        var failure = _events.Single(e => e.StartsWith("failed", StringComparison.Ordinal));
        Assert.StartsWith("defeated jump0@", defeat);
        Assert.StartsWith("failed jump0@", failure);
        int defeatFrame = int.Parse(defeat.Split('@')[1]), failFrame = int.Parse(failure.Split('@')[1]);
        Assert.InRange(failFrame - defeatFrame, 59, 62); // one second later
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Steering_into_the_stronger_enemy_loses_the_level_to_it()
    {
        Start();
        Host.PointerDown(CentreX, Y);
        Host.Step();
        SteerUntil(0.20, 0f);
        SteerUntil(0.31, -1.2f);
        SteerUntil(0.40, 0f);
        SteerUntil(0.55, 1.2f);    // the level-9 enemy on the right
        Host.RunSeconds(1.5f);
        Assert.Contains(_events, e => e.StartsWith("failed enemy2@", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spike_ends_the_run_with_its_id()
    {
        Start();
        Host.PointerDown(CentreX, Y);
        Host.Step();
        SteerUntil(0.20, 0f);
        SteerUntil(0.31, -1.2f);
        SteerUntil(0.42, 1.1f);    // onto the right spike
        Host.RunSeconds(1.5f);
        Assert.Contains(_events, e => e.StartsWith("failed spike0@", StringComparison.Ordinal));
    }

    [Fact]
    public void A_winning_run_ends_at_the_boss_whose_punch_breaks_the_walls_it_reaches_and_completes_the_level()
    {
        Start();
        RunTheLevelToTheBoss();
        Assert.Equal(13, PlayerController.instance!.characterLevel);
        Assert.True(Host.RunUntil(() => Completed, 12f), string.Join(", ", _events));

        // Level 13 of a cap of 15 reaches 0.87 of the two walls the fighter can reach: wall 2, the last open one.
        Assert.Equal(["started 1", "level 2", "level 4", "level 7", "level 13", "fight WallsNoInput", "beaten 2"], _events.Take(7));
        var track = FinalMultipliersManager.instance!;
        Assert.Equal(2, track.lastMultiplierTriggeredValue);
        var walls = track.wallsContainer!;
        Assert.Equal(12, walls.childCount);
        for (int i = 0; i < 3; i++) Assert.False(walls.GetChild(i).Find("Wall")!.gameObject.GetComponent<Collider>()!.enabled, $"wall {i} is broken");
        Assert.Equal("Upgrade\nto unlock", walls.GetChild(4).gameObject.GetComponent<TargetWall>()!.textMesh!.text);
        Assert.Equal(2, _game.Record.currentLevel);

        // The boss rests just short of the first locked wall, and the camera has followed it there.
        var spine = TargetBossManager.instance!.BossFsm!.spine!;
        Host.RunSeconds(1f);
        Assert.True(spine.velocity.Length() < 1f);
        float lastWallZ = walls.GetChild(2).position.Z;
        Assert.InRange(spine.transform.position.Z, lastWallZ, walls.GetChild(3).position.Z);
        Assert.True(System.Numerics.Vector3.Distance(CameraController.instance!.transform.position, spine.transform.position) < 1.5f);

        // The end-of-level screen may open 1.5 s after the completion (no interstitial plays yet).
        Host.RunSeconds(0.6f);
        var completed = _events.Single(e => e.StartsWith("completed", StringComparison.Ordinal));
        var screen = _events.Single(e => e.StartsWith("screen", StringComparison.Ordinal));
        Assert.Equal("screen 1", screen.Split('@')[0]);
        Assert.InRange(FrameOf(screen) - FrameOf(completed), 89, 91);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_bonus_level_ends_in_the_tap_duel_and_the_boss_lands_on_the_block_it_reports()
    {
        Start(currentLevel: 4);
        RunTheLevelToTheBoss();
        Assert.True(Host.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 2f));
        Assert.True(Host.ScreenRecorder.Shows("tap fast"));
        for (int i = 0; i < 60 && FinalGameManager.instance!.PlayerCanAttack; i++) Host.Tap(CentreX, Y);
        Assert.Contains(_events, e => e.StartsWith("beaten", StringComparison.Ordinal));
        Assert.True(Host.RunUntil(() => Completed, 15f), string.Join(", ", _events));

        // The boss flew from the ring over the blocks and came to rest on the one whose value counts.
        var track = FinalMultipliersManager.instance!;
        int value = track.lastMultiplierTriggeredValue;
        Assert.InRange(value, 2, 10);
        var spine = TargetBossManager.instance!.BossFsm!.spine!;
        var block = track.GetComponentsInChildren<FinalMultiplierTrigger>().Single(b => b.multiplierValue == value);
        var reach = block.GetComponent<Collider>()!.bounds;
        Assert.InRange(spine.transform.position.Z, reach.min.Z - 0.5f, reach.max.Z + 0.5f);
        Assert.True(spine.transform.position.Y < 1f, "the boss lies on the track");
        Assert.True(Host.ScreenRecorder.Shows("X" + value));
        Assert.Equal(5, _game.Record.currentLevel);
        Assert.Equal(0, _game.Record.chestOpenedCounter); // the duel's chest never counts
        Assert.Empty(_game.Errors);
    }

    public void Dispose() => _game.Dispose();
}
