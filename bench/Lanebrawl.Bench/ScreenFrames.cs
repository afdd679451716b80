using System.Diagnostics;
using Lanebrawl.Platform;
using Lanebrawl.Tests;

namespace Lanebrawl.Bench;

/// <summary>
/// Each screen of the game opened in the 540x960 window the way a player or the game opens it (its
/// button, or the game's own call), on a fresh game scene: the worst frame from the press to the
/// first frame drawn with it open, then its frames standing open, timed, with the bytes they allocate.
/// </summary>
internal static class ScreenFrames
{
    private const double Budget = 16.7;

    /// <summary>How a screen's row is reached: the game before it, the press that opens it, and the sign that it stands.</summary>
    private sealed record Case(string Name, Action<ScreenGame> Open, Func<bool> Shown)
    {
        public int Level { get; init; } = 6;
        public Action<PlayerData>? Record { get; init; }
        public bool TestLevels { get; init; }
        public DateTime? Clock { get; init; }

        /// <summary>The simulated ad network the game starts on: quick, unless the screen waits on it.</summary>
        public AdNetworkSettings Ads { get; init; } = Quick;

        /// <summary>It opens by itself, some frames after <see cref="Open"/>: only the frame it opens in and the next are its opening.</summary>
        public bool Auto { get; init; }

        /// <summary>Untimed steps that bring the game to where the press is made.</summary>
        public Action<ScreenGame>? Before { get; init; }
    }

    private static Transform Start => Component.FindObjectOfType<LevelStartUI>()!.transform;

    private static readonly DateTime Morning = new(2026, 3, 10, 10, 0, 0);

    internal static AdNetworkSettings Quick => new() { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = 2f, interstitialSeconds = 3f };

    private static IEnumerable<Case> Cases()
    {
        // Both upgrades bought once and too few gems for the next: no onboarding hint stands over the start screen.
        static void Returning(PlayerData r) => (r.playerStartLevelTier, r.playerBossFightLevel, r.currentMoney) = (1, 1, 40);
        var shop = Component.FindObjectOfType<ShopUI>;
        yield return new("start screen, shown again on leaving the shop", g => g.Press(shop()!.transform.Find("Back")!), () => Start.gameObject.GetComponent<Canvas>()!.enabled)
        {
            Record = Returning,
            Before = g => { g.Tap(Start.Find("Shop")!); g.RunSeconds(1f); },
        };
        yield return new("upgrades: the fighter's level bought", g => g.Press(Start.Find("Upgrades/UpgradePlayerLevel")!),
            () => SaveLoadManager.Instance.GetPlayerData().playerStartLevelTier == 2)
        { Record = r => (r.playerStartLevelTier, r.playerBossFightLevel, r.currentMoney) = (1, 1, 5000) };
        yield return new("apparel shop, gloves", g => g.Press(Start.Find("Shop")!), () => shop()!.IsOpen) { Record = Returning };
        foreach (var (section, tab) in new[] { ("caps", "CapsTab"), ("effects", "EffectsTab") })
        {
            yield return new($"apparel shop, {section}", g => g.Press(shop()!.transform.Find("Card/SectionTabs/" + tab)!),
                () => shop()!.transform.Find("Card/Sections/" + (section == "caps" ? "Caps" : "Effects"))!.gameObject.activeInHierarchy)
            {
                Record = Returning,
                Before = g => { g.Tap(Start.Find("Shop")!); g.RunSeconds(1f); },
            };
        }
        var missions = () => Component.FindObjectOfType<DailyMissionManager>(includeInactive: true)!;
        var asset = Resources.Load<MissionsAsset>("design/Missions");
        yield return new("missions popup, its countdown ticking", g => g.Press(Component.FindObjectOfType<MissionsButton>()!.transform), () => missions().popupShown)
        { Level = asset.missionsStartLevel, Record = Returning, Clock = Morning };
        yield return new("daily word claim, after Next with the word complete", g => g.Press(LevelCompleted.instance!.transform.Find("Next")!),
            () => Component.FindObjectOfType<DailyMissionClaimUI>()!.IsOpen)
        {
            Level = asset.missionsStartLevel,
            TestLevels = true,
            Clock = Morning,
            Record = r => { Returning(r); (r.dailyMissionLetterCounter, r.dailyMissionRewardReady, r.dailyMissionExpirationTime) = (5, true, new DateTime(2026, 3, 11)); },
            // With a video ready the gems multiplier stands in Next's place from the fifth level: no video loads in time here.
            Ads = new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 600f },
            Before = g => g.WinTheLevel(),
        };
        var seven = () => Component.FindObjectOfType<DailyRewardsUI>(includeInactive: true)!;
        yield return new("seven-day rewards, from the start screen's button", g => g.Press(Start.Find("DailyRewards")!), () => seven().IsOpen)
        { Record = Returning };
        var calendar = () => Component.FindObjectOfType<UIOpenDailyRewards>(includeInactive: true)!.transform.parent!;
        foreach (var (what, button) in new[] { ("monthly", "OpenMonthly"), ("chests", "OpenChests"), ("doubles", "OpenDoubles") })
        {
            yield return new($"calendar, {what}, its countdowns ticking", g => g.Press(calendar().Find(button)!),
                () => Component.FindObjectsOfType<UIDailyPanel>().Any(p => p.IsActive))
            { Record = Returning, Clock = new DateTime(2026, 12, 28, 10, 0, 0) };
        }
        // The offer is made once a video is ready: the network here loads one a few seconds after the level stands.
        yield return new("VIP level offer, once a video is ready", _ => { }, () => Component.FindObjectOfType<VipLevelPopup>()!.IsShown)
        {
            Level = 7,
            Record = r => { Returning(r); r.levelsPassedFromVip = 5; },
            Ads = new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 5f },
            Auto = true,
        };
        var settings = () => Component.FindObjectOfType<GameSettings>()!.transform;
        yield return new("settings", g => g.Press(Start.Find("SettingsCanvas/SettingsButton")!), () => settings().Find("Menu")!.gameObject.activeInHierarchy)
        { Record = Returning };
        yield return new("links panel", g => g.Press(Start.Find("SettingsCanvas/LinksButton")!), () => Component.FindObjectOfType<LinksPopup>()!.IsOpen)
        { Record = Returning };
        yield return new("consent sheet, from the settings' privacy button", g => g.Press(settings().Find("Menu/Card/Privacy")!), () => ConsentSheet.Showing is not null)
        {
            Record = Returning,
            Before = g => { g.Tap(Start.Find("SettingsCanvas/SettingsButton")!); g.RunSeconds(0.6f); },
        };
        yield return new("privacy notice", g => PrivacyPolicyUpdateUI.Open(g.World, new PrivacyPolicyUpdateConfig
        {
            Enable = true, Id = "2025-03", Date = "2025-03-01",
            Details = new() { ["EN"] = "We've updated our Privacy Policy. By continuing to play {APP_NAME}, you acknowledge these updates." },
        }, "EN"), () => PrivacyPolicyUpdateManager.Showing is not null || Component.FindObjectOfType<PrivacyPolicyUpdateUI>() is not null)
        { Record = Returning };
        yield return new("review sheet, at a level the remote settings name", _ => { }, () => ReviewSheet.Showing is not null)
        {
            Record = Returning,
            Auto = true,
            // Asked for on the level's load after the first of the session.
            Before = g =>
            {
                VodozoRemoteConfigs.rateUsNow = [3, 3, 15, 50];
                SaveLoadManager.Instance.isFirstStart = false;
                g.World.Scenes.LoadImmediate(GameBoot.GameScene);
                g.Host.Step();
            },
        };
        var pit = () => Component.FindObjectOfType<PitstopRVPopup>()!;
        yield return new("pit-stop offer", _ => pit().StartPopUp(), () => pit().GetComponent<Canvas>() is { enabled: true })
        { Record = Returning, Before = g => g.PressToStart() };
        foreach (var (what, level, gift) in new[] { ("plain", 1, false), ("with a gift", 1, true), ("a new environment", 9, false), ("the gems multiplier minigame", 4, false) })
        {
            yield return new($"end of level, {what}", g => g.ShowLevelCompleted(), () => LevelCompleted.instance!.IsOpen)
            {
                Level = level,
                TestLevels = true,
                Record = Returning,
                Before = g =>
                {
                    if (gift) LevelCompleted.instance!.chestGiftUnlocked = GameDesign.Instance!.shopAsset.rareGlovesOrder[0];
                    g.PressToStart();
                    g.Host.PointerUp();
                    GameEvents.InvokeLevelCompletedEvent();
                },
            };
        }
        var room = () => Component.FindObjectOfType<KeyChestRoomUI>()!;
        yield return new("key chest room, after Next with three keys", g => g.Press(LevelCompleted.instance!.transform.Find("Next")!), () => room().IsOpen)
        { Level = 2, TestLevels = true, Record = r => { Returning(r); r.currentKeys = 3; }, Before = g => g.WinTheLevel() };
        var over = () => Component.FindObjectOfType<GameOverUI>()!;
        yield return new("game over past the checkpoint, its revive countdown", _ => { }, () => over().GetComponent<Canvas>()!.enabled)
        { Level = 1, TestLevels = true, Record = Returning, Auto = true, Before = g => LevelTwoRoute.LosePastTheCheckpoint(g.Host) };
        // One tap starts the duel's timer; none after it, so the boss's blow lands.
        yield return new("game over in the boss fight, its revive countdown", g => g.Host.Tap(270, 300), () => over().GetComponent<Canvas>()!.enabled)
        {
            Level = 4,
            TestLevels = true,
            Record = Returning,
            Auto = true,
            Before = g =>
            {
                LevelTwoRoute.RunToTheBoss(g.Host);
                g.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 5f);
            },
        };
        yield return new("interstitial, over a level in play", _ => MaxSdkManager.Instance!.interstitialManager!.ShowInterstitial(null), () => AdOverlay.Showing is not null)
        {
            Record = Returning,
            // The forced entry waits 30 s from the start, as after any interstitial.
            Before = g => { g.RunSeconds(31f); g.RunUntil(() => VexoAds.IsInterstitialReady, 10f); g.PressToStart(); g.RunSeconds(1.5f); g.Host.PointerUp(); },
        };
        yield return new("banner, at the foot of the start screen", _ => { }, () => Component.FindObjectOfType<AdBanner>() is { gameObject.activeInHierarchy: true })
        { Record = Returning, Auto = true };
        yield return new("resume splash, on the return to the game", g => { g.Host.SetPaused(true); g.Host.SetPaused(false); },
            () => InterOpenImplementation.Instance?.SplashShown == true)
        { Record = Returning, Before = g => g.RunSeconds(VodozoRemoteConfigs.ads_InterOpen_cooldown + 1f) };
        yield return new("developer overlay, on F1", g => g.Key(KeyCode.F1), () => Devtools.KorvoDebugger.instance!.showing) { Record = Returning };
    }

    public static IEnumerable<Row> Measure(int runs, bool quick)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [new("screens", "skipped: no display (./benchmark starts a virtual one)", "< 16.7 ms")];
        using var window = new WindowHost(new WindowOptions
        {
            Width = 540, Height = 960, TargetFps = 0, Sound = false,
            FontPath = FontLocator.Find(), DisplayFontPath = FontLocator.FindDisplay(), Title = "Lanebrawl bench",
        });
        window.Open();
        var cases = Cases().ToList();
        int openFrames = quick ? 120 : 300;
        // A first pass compiles the screens' code, so that the rows show the screens and not the
        // runtime's first compiling; the quick run, kept short, goes without it.
        if (!quick)
            foreach (var c in cases) Once(window, c, 30);
        var rows = new List<Row>();
        foreach (var c in cases)
        {
            var results = Enumerable.Range(0, runs).Select(_ => Once(window, c, openFrames)).ToList();
            if (results.Any(r => r.Failure is not null))
            {
                rows.Add(new(c.Name, "did not open: " + results.First(r => r.Failure is not null).Failure, "opens", false));
                continue;
            }
            double opening = Bench.Measure.Median(results.Select(r => r.OpeningMs).ToList());
            double median = Bench.Measure.Median(results.Select(r => r.MedianMs).ToList());
            double worst = Bench.Measure.Median(results.Select(r => r.WorstMs).ToList());
            long bytes = results.Min(r => r.Bytes);
            bool pass = opening < Budget && worst < Budget && bytes == 0;
            rows.Add(new(c.Name, $"{opening:F1} ms; {median:F2} / {worst:F1} ms; {bytes} B", "< 16.7 ms; < 16.7 ms; 0 B", pass));
        }
        return rows;
    }

    private sealed record Result(double OpeningMs, double MedianMs, double WorstMs, long Bytes, string? Failure = null);

    private static Result Once(WindowHost window, Case c, int openFrames)
    {
        using var g = new ScreenGame(window, c.Level, c.Record, c.TestLevels, c.Clock, c.Ads);
        double opening;
        try
        {
            g.Boot();
            if (c.Auto)
            {
                g.Drawing = true;
                g.RunSeconds(0.5f);
                // It may open while the game is brought there: the frame it opens in is caught as it is drawn.
                if (c.Shown()) return new(0, 0, 0, 0, "it stood before it was awaited");
                g.Watch(c.Shown);
                c.Before?.Invoke(g);
                c.Open(g);
                g.RunUntil(() => g.Opening is not null, 25f, "the screen opening");
                opening = g.Opening!.Value;
            }
            else
            {
                // Brought there undrawn (fast), then drawn a while as a player sees it.
                c.Before?.Invoke(g);
                g.Drawing = true;
                g.RunSeconds(0.5f);
                if (c.Shown()) return new(0, 0, 0, 0, "it stood before it was opened");
                g.Times.Clear();
                c.Open(g);
                bool shown = false;
                for (int f = 0; f < 240 && !(shown = c.Shown()); f++) g.Frame();
                if (!shown) return new(0, 0, 0, 0, "not shown within 4 s of the press");
                // The first frame drawn with it open counts as its opening.
                g.Frame();
                opening = g.Times.Max();
            }
        }
        catch (InvalidOperationException e)
        {
            return new(0, 0, 0, 0, e.Message + (g.Errors.Count > 0 ? "; the game logged: " + g.Errors[0] : ""));
        }
        // Its tweens play out, and what the scene builds ahead of its next load is built (a reload's, not the screen's); then it stands.
        g.RunSeconds(1f);
        g.Host.RunUntil(() => g.World.Ahead.Count == 0, 20f);
        g.Times.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < openFrames; f++) g.Frame();
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / openFrames;
        if (g.Errors.Count > 0) return new(0, 0, 0, 0, "the game logged: " + g.Errors[0]);
        return new(opening, Bench.Measure.Median(g.Times), g.Times.Max(), bytes);
    }
}

/// <summary>
/// The game scene of a returning player in a world stepped on the manual clock and drawn in the bench's
/// window, for one screen's row: its own data folder, event hub, publisher stand-ins and random source.
/// </summary>
internal sealed class ScreenGame : IDisposable
{
    private static readonly string[] TestRegular = ["levels/test/level_003", "levels/test/level_001", "levels/test/level_002"];
    private static readonly string[] TestTutorial = ["levels/test/level_000"];
    private static readonly string[] TestVip = ["levels/test/vip_000"];

    private readonly string _data;
    private readonly SceneRenderer _renderer;
    private readonly (string[] regular, string[] tutorial, string[] vip)? _shipped;
    private readonly Action<string, string, LogType> _log;

    private readonly AdNetworkSettings _ads;

    public ScreenGame(WindowHost window, int level, Action<PlayerData>? record, bool testLevels, DateTime? clock, AdNetworkSettings ads)
    {
        if (testLevels)
        {
            var design = Resources.Load<GameDesignAsset>("design/GameDesign");
            _shipped = (design.levelsProgressionMonkeyBar, design.tutorialLevel, design.vipGatesLevels);
            (design.levelsProgressionMonkeyBar, design.tutorialLevel, design.vipGatesLevels) = (TestRegular, TestTutorial, TestVip);
        }
        _data = Path.Combine(Path.GetTempPath(), $"lanebrawl-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_data);
        DataFolder.Override(_data);
        PlayerPrefs.Unload();
        GameEvents.ResetForTests();
        SdkState.Reset();
        GameRandom.Reseed(1234);
        _log = (message, _, type) => { if (type >= LogType.Error) lock (Errors) Errors.Add(message); };
        Log.MessageReceivedThreaded += _log;
        var r = new PlayerData { currentLevel = level, onBoardingCompleted = true, missionsOnboardingCompleted = true };
        Host = new HeadlessHost(draw: false);
        if (clock is { } c) World.WallClock.Set(c);
        (r.dailyRewardCurrentDay, r.lastRewardedDay) = (1, DailyRewardsUI.DayNumber(World.WallClock.Now));
        record?.Invoke(r);
        new SaveFile(_data).Save(r);
        _renderer = new SceneRenderer(window.Backend!);
        GameBoot.Configure(World);
        _ads = ads;
    }

    /// <summary>The game scene loaded, its level standing and the loading overlay gone, as a player first sees it.</summary>
    public void Boot()
    {
        // As the app starts: the publisher core and the ad network, then the game scene.
        AdNetworkSettings.Override = _ads;
        GameBoot.Start(World, GameBoot.GameScene);
        Host.Step();
        RunUntil(() => Component.FindObjectOfType<LevelGenerator>()?.spawnedLevel is not null, 10f, "a level standing");
        Host.Step(10);
        RunUntil(() => Component.FindObjectOfType<LoadingUI>()?.Canvas is not { enabled: true }, 5f, "the loading overlay gone");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public List<double> Times { get; } = new(512);
    public List<string> Errors { get; } = new();

    public bool Drawing { set => World.Draw = value ? Draw : null; }

    private Func<bool>? _watched;
    private long _lastDrawn;
    private double _flipMs = -1;

    /// <summary>The worst of the frame in which the watched screen came up and the one after it, once both are drawn.</summary>
    public double? Opening { get; private set; }

    /// <summary>Times each drawn frame from the end of the one before, to catch the frame in which <paramref name="shown"/> turns true.</summary>
    public void Watch(Func<bool> shown)
    {
        _watched = shown;
        _lastDrawn = Stopwatch.GetTimestamp();
    }

    private void Draw(World world)
    {
        _renderer.Render(world);
        if (_watched is null) return;
        long now = Stopwatch.GetTimestamp();
        double ms = Bench.Measure.Ms(now - _lastDrawn);
        _lastDrawn = now;
        if (_flipMs < 0)
        {
            if (_watched()) _flipMs = ms;
            return;
        }
        Opening = Math.Max(_flipMs, ms);
        _watched = null;
    }

    /// <summary>One frame, timed from the start of its step to the end of its drawing.</summary>
    public void Frame()
    {
        long t0 = Stopwatch.GetTimestamp();
        Host.Step();
        Times.Add(Bench.Measure.Ms(Stopwatch.GetTimestamp() - t0));
    }

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what = "where the screen opens")
    {
        if (!Host.RunUntil(condition, seconds))
            throw new InvalidOperationException($"the game did not come to {what} within {seconds:F0} s");
    }

    /// <summary>A press and release on the middle of <paramref name="target"/>, both frames timed.</summary>
    public void Press(Transform target)
    {
        var r = target.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.PointerDown(r.x + r.width / 2, r.y + r.height / 2);
        Frame();
        Host.PointerUp();
    }

    /// <summary>A tap on <paramref name="target"/>, untimed, a frame after it.</summary>
    public void Tap(Transform target)
    {
        var r = target.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.Tap(r.x + r.width / 2, r.y + r.height / 2);
        Host.Step();
    }

    public void Key(int key)
    {
        World.Input.QueueKey(key, true);
        Frame();
        World.Input.QueueKey(key, false);
    }

    /// <summary>The first touch of the level; the pointer stays down.</summary>
    public void PressToStart()
    {
        Host.PointerDown(World.Screen.width / 2f, World.Screen.height * 0.3f);
        Host.Step();
    }

    /// <summary>The level won at its end, as the game announces it.</summary>
    public void ShowLevelCompleted()
    {
        MoneyUI.instance!.gemsEarned = 20;
        MoneyUI.instance!.multipliedGemsEarned = 40;
        GameEvents.InvokeCanShowLevelCompletedUIEvent();
    }

    /// <summary>The level won and its end-of-level screen up, Next on it.</summary>
    public void WinTheLevel()
    {
        PressToStart();
        Host.PointerUp();
        GameEvents.InvokeLevelCompletedEvent();
        ShowLevelCompleted();
        RunSeconds(0.5f);
        // From the third level an interstitial may come first: watched to its end and closed, as a player does.
        if (AdOverlay.Showing is { } ad)
        {
            RunSeconds(ScreenFrames.Quick.interstitialSeconds + 0.5f);
            var r = ad.CloseButtonRect;
            Host.Tap(r.x + r.width / 2, r.y + r.height / 2);
            RunSeconds(0.5f);
        }
    }

    public void Dispose()
    {
        World.Draw = null;
        Host.Dispose();
        Log.MessageReceivedThreaded -= _log;
        if (_shipped is { } s)
        {
            var design = Resources.Load<GameDesignAsset>("design/GameDesign");
            (design.levelsProgressionMonkeyBar, design.tutorialLevel, design.vipGatesLevels) = s;
        }
        GameEvents.ResetForTests();
        SdkState.Reset();
        PlayerPrefs.Unload();
        DataFolder.Override(null);
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
