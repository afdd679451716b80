using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The fight at the end of level 2 (the test level level_001, boss level 10, level cap 15), played headless: the
/// fighter is put on the last stretch of the road at a chosen level and runs into the boss.
/// </summary>
public sealed class BossFightTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _events = new();
    private readonly List<float> _launches = new();

    private HeadlessHost Host => _game.Host;
    private float X => Host.World.Screen.width / 2f;
    private float Y => Host.World.Screen.height * 0.3f;
    private FinalGameManager Fight => FinalGameManager.instance!;
    private TargetBossManager Boss => TargetBossManager.instance!;

    public BossFightTests() => Vibration.Clear();

    /// <summary>Level index 1 plays the automatic punch, index 4 (a bonus level) the tap duel.</summary>
    private void RunIntoBoss(int currentLevel, int playerLevel, Action<PlayerData>? edit = null, Action? beforeRun = null, Action? start = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = currentLevel;
            edit?.Invoke(r);
        });
        _game.StartGameScene();
        GameEvents.OnPlayerBossFight += t => _events.Add($"fight {t}");
        GameEvents.OnBossDefeated += (t, m) =>
        {
            _events.Add("beaten");
            _launches.Add(m);
        };
        GameEvents.OnPlayerDefeated += (revive, id) => _events.Add($"defeated {id} revive={revive}");
        GameEvents.OnLevelFailed += (l, id, revive, boss) => _events.Add($"failed {id} revive={revive} boss={boss}");
        GameEvents.OnLevelCompleted += (l, s) => _events.Add($"completed {l}");
        Host.Step(3);
        beforeRun?.Invoke();
        var player = PlayerController.instance!;
        player.characterLevel = playerLevel;
        player.GetComponent<PlayerMovementController>()!.SetPlayerPosition(0.9f);
        (start ?? (() => Host.Tap(X, Y)))();
        Assert.True(Host.RunUntil(() => _events.Count > 0, 5f), "the fighter never reached the boss");
        // Into its place before the boss.
        Host.RunSeconds(0.6f);
    }

    private void TapOnce()
    {
        Host.PointerDown(X, Y);
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Clicks pressed and released between two frames, as a touchpad's taps come, then one frame.</summary>
    private void InstantClicks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.PointerDown(X, Y);
            Host.PointerUp();
        }
        Host.Step();
    }

    [Fact]
    public void Instant_clicks_start_the_run_and_each_lands_one_blow_even_several_between_two_frames()
    {
        RunIntoBoss(4, 10, start: () => InstantClicks(1));
        int attack = Fight.PlayerAttackValue, hp = Fight.currentBossHp;
        Assert.True(hp / attack > 10, "the boss must outlast the clicks");
        int Blows() => (hp - Fight.currentBossHp) / attack;

        InstantClicks(1);
        Assert.Equal(1, Blows());
        InstantClicks(4);
        // One blow a frame: none of the four is lost, and they are through in four frames.
        Host.Step(3);
        Assert.Equal(5, Blows());
        Host.Step(5);
        Assert.Equal(5, Blows());
        Assert.Equal(10, Vibration.Calls.Count(c => c.Effect == VibrationEffect.Click));
    }

    [Theory]
    [InlineData(0, false, FinalGameType.WallsNoInput)]
    [InlineData(3, false, FinalGameType.WallsNoInput)]
    [InlineData(4, false, FinalGameType.NormalBossFightInput)] // shown level 5: every fifth level is a bonus level
    [InlineData(9, false, FinalGameType.NormalBossFightInput)]
    [InlineData(10, false, FinalGameType.WallsNoInput)]
    [InlineData(4, true, FinalGameType.WallsNoInput)] // a VIP level always gets the wall row
    [InlineData(1, true, FinalGameType.WallsNoInput)]
    public void The_variant_follows_the_level_and_the_vip_flag(int currentLevel, bool vip, FinalGameType expected)
    {
        _game.SeedRecord(r => r.currentLevel = currentLevel);
        _game.StartGameScene();
        SaveLoadManager.Instance.isVipLevel = vip;
        Assert.Equal(expected, TargetBossManager.ChooseGameType());
    }

    [Fact]
    public void Only_the_fighter_starts_the_fight_and_only_once()
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.StartGameScene();
        int fights = 0;
        GameEvents.OnPlayerBossFight += _ => fights++;
        Host.Step(3);
        // Something with a body of its own passing through the trigger is not the fighter.
        var stray = new GameObject("Stray");
        stray.AddComponent<Rigidbody>().isKinematic = true;
        stray.AddComponent<SphereCollider>();
        stray.transform.position = Boss.transform.TransformPoint(new System.Numerics.Vector3(0, 1, -4.5f));
        Host.Step(3);
        Assert.Equal(0, fights);
        var player = PlayerController.instance!;
        player.characterLevel = 12;
        player.GetComponent<PlayerMovementController>()!.SetPlayerPosition(0.9f);
        Host.Tap(X, Y);
        Host.RunSeconds(3f);
        Assert.Equal(1, fights);
        Assert.False(Boss.GetComponent<Collider>()!.enabled);
    }

    [Theory]
    [InlineData(1, 10, "fight WallsNoInput", true)]
    [InlineData(1, 9, "fight WallsNoInput", false)]
    [InlineData(4, 10, "fight NormalBossFightInput", true)]
    [InlineData(4, 9, "fight NormalBossFightInput", false)]
    public void A_fighter_of_the_boss_level_wins_and_one_level_less_is_beaten(int currentLevel, int playerLevel, string fight, bool wins)
    {
        RunIntoBoss(currentLevel, playerLevel);
        Host.RunSeconds(1.5f);
        Assert.Equal(fight, _events[0]);
        if (wins)
        {
            // The automatic punch follows at once; the duel waits for taps.
            Assert.DoesNotContain(_events, e => e.StartsWith("defeated", StringComparison.Ordinal));
            Assert.Equal(currentLevel == 4, Fight.PlayerCanAttack);
            Assert.Equal(currentLevel == 1, _events.Contains("beaten"));
            return;
        }
        Assert.Contains("defeated bossFight revive=True", _events);
        Assert.Contains("failed bossFight revive=True boss=False", _events);
        Assert.False(Fight.PlayerCanAttack);
    }

    [Fact]
    public void The_duel_is_won_by_as_many_taps_as_the_boss_health_takes_each_vibrating_twice()
    {
        RunIntoBoss(4, 13);
        // Level 13 against 10 with a cap of 15 is performance 0.6: fourteen taps' worth of damage each.
        int attack = Fight.PlayerAttackValue;
        int hp = Fight.initialBossHp;
        Assert.Equal(GameDesign.Instance!.GetBossHp(), hp);
        Assert.Equal((int)MathF.Ceiling(hp / 14f), attack);
        Assert.True(Host.ScreenRecorder.Shows("tap fast"));
        Assert.True(Host.ScreenRecorder.Shows(hp.ToString()));

        int taps = 0;
        while (!_events.Contains("beaten") && taps < 100)
        {
            TapOnce();
            taps++;
            if (Fight.currentBossHp > 0) Assert.True(Host.ScreenRecorder.Shows(Fight.currentBossHp.ToString()), $"the bar shows {Fight.currentBossHp}");
        }
        Assert.Equal((int)MathF.Ceiling((float)hp / attack), taps);
        Assert.Equal(0, Fight.currentBossHp);
        Assert.Equal(2 * taps, Vibration.Calls.Count(c => c.Effect == VibrationEffect.Click));
        // Taps after the final punch count for nothing.
        TapOnce();
        Assert.Equal(2 * taps, Vibration.Calls.Count(c => c.Effect == VibrationEffect.Click));
        Assert.True(Fight.BossFightElapsedTime < Fight.TimerLength * 0.25f, "the blows came in the first quarter of the timer");
        // A full level share and the full time share: 0.867 * 0.75 + 0.25 of the range 4..8.
        Assert.Equal(4f + (13f / 15f * 0.75f + 0.25f) * 4f, _launches.Single(), 3);
        // Nothing is left to tap for: the hint goes with the boss's last health at once, and the rest of
        // the duel's HUD 0.2 s of game time after the final punch, which runs in slow motion.
        Assert.False(Host.ScreenRecorder.Shows("tap fast"));
        Assert.True(Host.ScreenRecorder.Shows(attack.ToString()));
        Host.RunSeconds(0.8f);
        Assert.False(Host.ScreenRecorder.Shows(attack.ToString()));
    }

    [Fact]
    public void The_timer_starts_at_the_first_tap_and_running_out_without_a_video_lets_the_boss_strike()
    {
        RunIntoBoss(4, 10);
        Host.RunSeconds(10f);
        Assert.DoesNotContain(_events, e => e.StartsWith("defeated", StringComparison.Ordinal)); // no tap, no timer
        TapOnce();
        Host.RunSeconds(Fight.TimerLength - 0.5f);
        Assert.True(Fight.PlayerCanAttack);
        Host.RunSeconds(1f);
        Assert.False(Fight.PlayerCanAttack);
        Host.RunSeconds(1.5f);
        Assert.Contains("defeated bossFight revive=True", _events);
        Assert.Contains("failed bossFight revive=True boss=False", _events);
        Assert.True(Fight.currentBossHp > 0);
    }

    [Fact]
    public void With_a_video_ready_the_boss_freezes_before_its_blow_and_the_level_fails_as_a_boss_fight()
    {
        FinalGameManager.isRewardedVideoReady = static () => true;
        RunIntoBoss(4, 10);
        TapOnce();
        Host.RunSeconds(Fight.TimerLength + 1.5f);
        Assert.DoesNotContain(_events, e => e.StartsWith("defeated", StringComparison.Ordinal));
        Assert.Contains("failed bossFight revive=True boss=True", _events);
        Assert.Equal(0f, Boss.BossFsm!.CurrentAnimator!.speed);
    }

    [Fact]
    public void A_completed_revive_video_resumes_the_duel_with_the_boss_health_left_and_a_full_timer()
    {
        FinalGameManager.isRewardedVideoReady = static () => true;
        RunIntoBoss(4, 10);
        TapOnce();
        TapOnce();
        int left = Fight.currentBossHp;
        Host.RunSeconds(Fight.TimerLength + 1.5f);
        Assert.True(GameEvents.levelEnded);

        int listening = FinalGameManager.rewardedVideoCompleted.Count; // the boss and the ads' own listeners
        Fight.SubscribeToResumeBossFightRvEvents();
        FinalGameManager.rewardedVideoCompleted.Invoke(RewardType.shop); // another screen's video
        Host.RunSeconds(0.5f);
        Assert.False(Fight.PlayerCanAttack);
        FinalGameManager.rewardedVideoCompleted.Invoke(RewardType.reviveBossFight);
        Assert.Equal(listening, FinalGameManager.rewardedVideoCompleted.Count); // the duel stopped listening; the boss listens for good
        Host.RunSeconds(0.3f);
        Assert.True(Fight.PlayerCanAttack);
        Assert.False(GameEvents.levelEnded);
        Assert.Equal(left, Fight.currentBossHp);
        Assert.True(Boss.bossRewardedVideoCompleted);
        Assert.Equal(1f, Boss.BossFsm!.CurrentAnimator!.speed);
        Assert.True(Host.ScreenRecorder.Shows(left.ToString()));

        // The next tap starts the timer again from zero.
        Host.RunSeconds(2f);
        TapOnce();
        Assert.True(Fight.BossFightElapsedTime < 0.1f);
        while (Fight.PlayerCanAttack) TapOnce();
        Assert.Contains("beaten", _events);
        Assert.True(Host.RunUntil(() => _events.Any(e => e.StartsWith("completed", StringComparison.Ordinal)), 15f));
        Assert.Equal(5, _game.Record.currentLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Declining_or_a_failed_video_lands_the_blow_as_a_second_failure_without_revive(bool declined)
    {
        FinalGameManager.isRewardedVideoReady = static () => true;
        RunIntoBoss(4, 10);
        TapOnce();
        Host.RunSeconds(Fight.TimerLength + 1.5f);
        int listening = FinalGameManager.rewardedVideoFailed.Count; // the ads' own listeners
        Fight.SubscribeToResumeBossFightRvEvents();
        if (declined) Fight.ResumeBossFight(RewardType.reviveBossFight);
        else FinalGameManager.rewardedVideoFailed.Invoke(RewardType.reviveBossFight);
        Host.RunSeconds(0.2f);
        Assert.DoesNotContain(_events, e => e.StartsWith("defeated", StringComparison.Ordinal));
        Host.RunSeconds(1.5f);
        Assert.Contains("defeated bossFightResume revive=False", _events);
        Assert.Equal(["failed bossFight revive=True boss=True", "failed bossFightResume revive=False boss=False"],
            _events.Where(e => e.StartsWith("failed", StringComparison.Ordinal)));
        Assert.Equal(listening, FinalGameManager.rewardedVideoFailed.Count);
    }

    public static TheoryData<float, float, float> Forces => new()
    {
        { 0f, 0f, 4f },
        { 1f, 0.75f, 8f },
        { 1f, 1f, 8f },          // time beyond three quarters adds nothing more
        { 0.5f, 0.375f, 6f },    // 0.375 + 0.125 of the range
        { 0.4f, 0f, 5.2f },      // the level alone gives up to three quarters
        { 0f, 0.3f, 4.4f },      // the time alone gives up to a quarter
        { -0.5f, -1f, 4f },      // below the ranges
        { 2f, 0.9f, 8f },        // above them
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void The_duel_launch_force_takes_three_quarters_from_the_level_and_a_quarter_from_the_time(float perf, float timerPerf, float expected)
    {
        _game.SeedRecord(r => r.currentLevel = 4);
        _game.StartGameScene();
        Boss.gameType = FinalGameType.NormalBossFightInput;
        Assert.Equal(expected, Boss.ComputeMultiplierToReach(perf, timerPerf), 4);
    }

    [Theory]
    [InlineData(2, 0.125f, 0f)]  // 0.5 goes to the even 0
    [InlineData(2, 0.375f, 2f)]  // 1.5 goes to 2
    [InlineData(2, 0.625f, 2f)]  // 2.5 goes to 2 as well
    [InlineData(2, 0.875f, 4f)]  // 3.5 goes to 4
    [InlineData(2, 1.2f, 4f)]    // a performance above 1 counts as 1
    [InlineData(2, -0.3f, 0f)]
    [InlineData(0, 0.75f, 2f)]   // the shipped minimum of 2 with no upgrade: 1.5 goes to 2
    public void The_automatic_punch_reaches_the_wall_of_its_share_of_the_reachable_walls(int bossFightLevel, float perf, float expected)
    {
        _game.SeedRecord(r => { r.currentLevel = 1; r.playerBossFightLevel = bossFightLevel; });
        _game.StartGameScene();
        Boss.gameType = FinalGameType.WallsNoInput;
        var ropes = Boss.transform.Find("Ring/BackRopes")!.gameObject;
        Assert.True(ropes.activeSelf);
        Assert.Equal(expected, Boss.ComputeMultiplierToReach(perf, 1f));
        Assert.False(ropes.activeSelf); // the boss is punched down the row, not over the ropes
    }

    [Fact]
    public void The_punch_measures_the_fighter_against_the_level_cap_in_single_precision()
    {
        // 12 / 40 times 5 reachable walls: in single precision a hair above 1.5, so wall 2; in double a hair below, wall 1.
        RunIntoBoss(1, 12, r => r.playerBossFightLevel = 3, () => LevelSetup.instance!.playerLevelMax = 40);
        Host.RunSeconds(0.5f);
        Assert.Equal([2f], _launches);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, -3)]
    [InlineData(1, null)] // no LevelSetup on the level at all
    [InlineData(4, 0)]
    public void A_level_cap_of_zero_or_less_is_logged_and_the_fighter_counts_as_at_the_top_of_the_range(int currentLevel, int? cap)
    {
        RunIntoBoss(currentLevel, 13, beforeRun: () =>
        {
            if (cap is { } c) LevelSetup.instance!.playerLevelMax = c;
            else Destroy(LevelSetup.instance!);
        });
        Assert.Contains(_game.Errors, e => e.Contains("LevelSetup.playerLevelMax") && e.Contains("fighter's level 13"));
        if (currentLevel == 4)
        {
            // Performance 1: the fewest taps.
            var design = GameDesign.Instance!;
            Assert.Equal(design.GetPlayerAttackByPerformance(1f), Fight.PlayerAttackValue);
            while (!_events.Contains("beaten")) TapOnce();
            Assert.True(float.IsFinite(_launches[0]), $"launch {_launches[0]}");
            return;
        }
        Host.RunSeconds(0.5f);
        Assert.Equal([TargetBossManager.WallIndex(1f)], _launches);
    }

    private static void Destroy(EngineObject o) => EngineObject.Destroy(o);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorial_and_the_vip_level_end_at_their_boss_too(bool vip)
    {
        _game.SeedRecord(r => r.vipLevelIndex = 0);
        _game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        SaveLoadManager.Instance.isVipLevel = vip;
        bool completed = false;
        GameEvents.OnLevelCompleted += (_, _) => completed = true;
        Host.Step(3);
        Assert.NotNull(GameObject.Find(vip ? "vip_000" : "level_000"));
        var player = PlayerController.instance!;
        player.characterLevel = Boss.bossLevel;
        player.GetComponent<PlayerMovementController>()!.SetPlayerPosition(0.9f);
        Host.Tap(X, Y);
        Assert.True(Host.RunUntil(() => completed, 15f));
        Assert.Equal(vip ? (0, 1) : (1, 0), (_game.Record.currentLevel, _game.Record.vipLevelIndex));
        Assert.Empty(_game.Errors);
    }

    public void Dispose()
    {
        FinalGameManager.isRewardedVideoReady = static () => false;
        _game.Dispose();
    }
}
