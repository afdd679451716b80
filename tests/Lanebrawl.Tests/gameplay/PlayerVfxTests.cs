using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The player's effects in the game scene: level texts, bursts, the kill slow motion, wind and fever aura.</summary>
public sealed class PlayerVfxTests : IDisposable
{
    private readonly GameHarness _game = new();
    private HeadlessHost Host => _game.Host;
    private Clock Clock => _game.World.Clock;
    private PlayerVfx Vfx => _game.Player.GetComponent<PlayerVfx>()!;
    private ParticleSystem Particle(string name) => _game.Player.transform.Find(name)!.gameObject.GetComponent<ParticleSystem>()!;
    private ParticleSystem Burst => Particle("LevelUpBurst");
    private static ObjectPooler Pooler => ObjectPooler.Instance!;
    private static int TextsUp => Pooler.GetActiveAmount(ObjectPooler.PoolType.increasedLevelText) + Pooler.GetActiveAmount(ObjectPooler.PoolType.decreasedLevelText);

    private void StartLevel()
    {
        _game.StartGameScene();
        Host.Step(3);
    }

    private static void LevelChange(int amount, bool isSetup, bool isRevive, bool isCollectable) =>
        GameEvents.OnPlayerIncreaseLevel.Invoke(10, amount, 1.2f, isSetup, isRevive, isCollectable);

    public static TheoryData<string, int, bool, bool, bool, bool, string?, bool> ByFlags => new()
    {
        // case, amount, setup, revive, pickup: burst at once, text shown at once (null: none), slow motion later
        { "first set-up", 3, true, false, false, false, null, false },
        { "revive", 5, false, true, false, false, null, false },
        { "pickup gained", 3, false, false, true, true, "+3", false },
        { "pickup lost", -2, false, false, true, false, "-2", false },
        { "pickup of nothing", 0, false, false, true, false, null, false },
        { "fight won", 2, false, false, false, false, null, true },
    };

    [Theory]
    [MemberData(nameof(ByFlags))]
    public void A_level_change_shows_its_effects_by_the_event_s_flags(string what, int amount, bool isSetup, bool isRevive, bool isCollectable,
        bool burstAtOnce, string? textAtOnce, bool slowMotion)
    {
        StartLevel();
        LevelChange(amount, isSetup, isRevive, isCollectable);
        Host.Step();
        Assert.True(burstAtOnce == Burst.isPlaying, what);
        Assert.Equal(textAtOnce is null ? 0 : 1, TextsUp);
        if (textAtOnce is not null) Assert.True(Host.ScreenRecorder.Shows(textAtOnce), $"{what}: {textAtOnce} is not on screen");

        float lowest = 1f;
        for (int i = 0; i < 40; i++)
        {
            Host.Step();
            lowest = MathF.Min(lowest, Time.timeScale);
        }
        Assert.Equal(slowMotion ? 0.2f : 1f, lowest);
        Assert.Equal(1f, Time.timeScale);
        // A revive and a won fight play the burst after the delay; a set-up and a lost or empty pickup never do.
        Assert.Equal(isRevive || isCollectable && amount > 0 || !isSetup && !isCollectable, Burst.particleCount > 0 || Burst.isPlaying);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_kill_shows_the_burst_and_the_gained_levels_after_the_delay_then_slows_time_for_its_real_time()
    {
        StartLevel();
        var badge = _game.Player.transform.Find("Badge")!;
        LevelChange(4, false, false, false);
        double start = Clock.timeAsDouble;
        while (TextsUp == 0 && Clock.timeAsDouble - start < 1) Host.Step();
        Assert.InRange(Clock.timeAsDouble - start, Vfx.levelUpDelay, Vfx.levelUpDelay + 1.5 / 60);
        Assert.True(Burst.isPlaying);
        Host.Step();
        Assert.True(Host.ScreenRecorder.Shows("+4"));
        Assert.Contains(badge.Children, t => t.gameObject.activeSelf && t.gameObject.GetComponent<TextMesh>()?.text == "+4");
        Assert.True(badge.Find("Frame")!.localScale.X > 1f, "the badge does not pulse");

        // The slow motion came with the text and lasts its real time.
        Assert.Equal(0.2f, Time.timeScale);
        double slowFrom = Clock.realtimeAsDouble;
        while (Time.timeScale < 1f && Clock.realtimeAsDouble - slowFrom < 1) Host.Step();
        Assert.InRange(Clock.realtimeAsDouble - slowFrom, 0.1 - 1.5 / 60, 0.1 + 1.5 / 60);
        Assert.Equal(0.02f, Time.fixedDeltaTime);

        // The text goes back to its pool a second of scaled time after it showed.
        Host.RunSeconds(1f);
        Assert.Equal(0, TextsUp);
        Assert.False(Host.ScreenRecorder.Shows("+4"));
    }

    [Fact]
    public void With_the_kill_slow_motion_off_a_kill_shows_the_burst_and_the_text_without_slowing_time()
    {
        StartLevel();
        Vfx.killEnemySlowMoEnabled = false;
        LevelChange(2, false, false, false);
        float lowest = 1f;
        bool shown = false;
        for (int i = 0; i < 40; i++)
        {
            Host.Step();
            lowest = MathF.Min(lowest, Time.timeScale);
            shown |= Host.ScreenRecorder.Shows("+2");
        }
        Assert.True(shown);
        Assert.True(Burst.particleCount > 0 || Burst.isPlaying);
        Assert.Equal(1f, lowest);
    }

    [Fact]
    public void A_kill_s_slow_motion_ending_leaves_a_longer_slow_motion_and_a_pause_still_running()
    {
        StartLevel();
        // The boss track's wall slow motion, deeper and longer than the kill's.
        Time.timeScale = 0.1f;
        LevelChange(2, false, false, false);
        Host.RunSeconds(Vfx.levelUpDelay / 0.1f + 0.2f); // the delay runs on the slowed time
        Assert.Equal(0.1f, Time.timeScale);
        Assert.True(Host.ScreenRecorder.Shows("+2"));

        // A shallower slow motion: the kill's is deeper while it lasts, then the other's is back.
        Time.timeScale = 0.5f;
        LevelChange(2, false, false, false);
        float lowest = 1f;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            lowest = MathF.Min(lowest, Time.timeScale);
        }
        Assert.Equal(0.2f, lowest);
        Assert.Equal(0.5f, Time.timeScale);
        Time.timeScale = 1f;

        // The revive's video pauses the game while the kill's slow motion runs.
        LevelChange(2, false, false, false);
        Assert.True(Host.RunUntil(() => Time.timeScale < 1f, 1f));
        var video = new object();
        Clock.TimeScale.Request(video, 0f);
        Host.RunSeconds(0.5f);
        Assert.Equal(0f, Time.timeScale);
        Clock.TimeScale.Release(video);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Two_kills_a_frame_apart_keep_time_slowed_until_the_second_s_own_time_has_run()
    {
        StartLevel();
        LevelChange(2, false, false, false);
        Host.Step();
        LevelChange(3, false, false, false);
        Assert.True(Host.RunUntil(() => Time.timeScale < 1f, 1f));
        double from = Clock.realtimeAsDouble;
        Assert.True(Host.RunUntil(() => Time.timeScale == 1f, 1f));
        // The second's delay ends a frame of slowed time later (five real frames), then its own 0.1 s runs:
        // the first one's end does not cut it short.
        Assert.InRange(Clock.realtimeAsDouble - from, 5 / 60.0 + 0.1 - 1.5 / 60, 5 / 60.0 + 0.1 + 1.5 / 60);
    }

    [Fact]
    public void The_player_leaving_mid_slow_motion_gives_time_back()
    {
        StartLevel();
        LevelChange(2, false, false, false);
        Assert.True(Host.RunUntil(() => Time.timeScale < 1f, 1f));
        _game.StartGameScene(); // a revive or a restart reloads the scene
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_second_booster_taken_while_the_wind_blows_stops_it_at_the_end_of_its_own_duration()
    {
        StartLevel();
        var wind = Particle("WindStreaks");
        Assert.True(wind.gameObject.activeSelf);
        Assert.False(wind.isPlaying);
        GameEvents.OnBoosterPickup.Invoke(20f, 3f);
        Host.RunSeconds(1f);
        Assert.True(wind.isPlaying);
        GameEvents.OnBoosterPickup.Invoke(20f, 3f);
        Host.RunSeconds(2.5f); // past the first one's end
        Assert.True(wind.isPlaying);
        Host.RunSeconds(0.6f);
        Assert.False(wind.isPlaying);

        // A shorter second booster cuts the wind short: its own duration counts.
        GameEvents.OnBoosterPickup.Invoke(20f, 3f);
        Host.RunSeconds(0.5f);
        GameEvents.OnBoosterPickup.Invoke(20f, 0.5f);
        Host.RunSeconds(0.6f);
        Assert.False(wind.isPlaying);
    }

    [Fact]
    public void The_fever_aura_shows_while_fever_lasts_and_the_upgrades_burst()
    {
        StartLevel();
        var aura = _game.Player.transform.Find("FeverAura")!.gameObject;
        Assert.False(aura.activeSelf);
        GameEvents.OnFeverMode.Invoke(true);
        Host.Step(10);
        Assert.True(aura.activeSelf);
        Assert.True(aura.GetComponent<ParticleSystem>()!.particleCount > 0);
        GameEvents.OnFeverMode.Invoke(false);
        Assert.False(aura.activeSelf);

        GameEvents.OnPlayerUpgradeFinalFight.Invoke();
        Assert.True(Burst.isPlaying);
        Burst.Stop();
        GameEvents.OnPlayerLevelUpgrade.Invoke("startLevel");
        Host.Step();
        Assert.True(Burst.isPlaying);
        int step = GameDesign.Instance!.GetPlayerUpgradeLevelStep();
        Assert.True(Host.ScreenRecorder.Shows("+" + step), string.Join(", ", Host.ScreenRecorder.Texts));
    }

    [Fact]
    public void Beating_the_first_enemy_shows_the_gained_level_beside_the_badge()
    {
        _game.StartGameScene();
        Host.Step(3);
        _game.PressToStart();
        bool killed = false;
        GameEvents.OnPlayerIncreaseLevel += (level, amount, scale, setup, revive, pickup) => killed |= amount > 0 && !pickup && !setup;
        for (int i = 0; i < 60 * 10 && !killed; i++) _game.SteerStep(0f);
        Assert.True(killed, "the fighter met no enemy");
        Assert.False(Host.ScreenRecorder.Shows("+1"));
        Assert.True(Host.RunUntil(() => Host.ScreenRecorder.Shows("+1"), 1f), string.Join(", ", Host.ScreenRecorder.Texts));
        Assert.True(Host.ScreenRecorder.Shows("Lv.2"));
        Assert.Empty(_game.Errors);
    }

    public void Dispose() => _game.Dispose();
}
