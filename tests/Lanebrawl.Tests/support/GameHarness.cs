using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The real game on the headless host: its own data folder, a clean event hub, a seeded random
/// source, and the game's scenes from content. A test drives it as a player would.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly Action<string, string, LogType> _logHandler;
    private readonly bool _ownsDataDir;
    private readonly bool _onboarded;

    // The levels the game's mechanic tests are written against, in place of the shipped ones.
    private static readonly string[] TestRegular = ["levels/test/level_003", "levels/test/level_001", "levels/test/level_002"];
    private static readonly string[] TestTutorial = ["levels/test/level_000"];
    private static readonly string[] TestVip = ["levels/test/vip_000"];
    private readonly (string[] regular, string[] tutorial, string[] vip)? _shippedLevels;

    /// <summary>
    /// A game on a data folder of its own, or on the given one (a later run of the same install). With
    /// <paramref name="testLevels"/> it plays the small levels under levels/test: the tutorial, a level of
    /// enemies, spikes and a gap, one of pickups and one of fever mode and the movers, as entries 1, 2 and 0.
    /// </summary>
    /// <remarks>
    /// A record seeded here has been through the hints of the shop and the missions (it would meet one on
    /// every level from the missions' start otherwise) and has seen today's seven-day rewards, unless
    /// <paramref name="onboarded"/> is false: the tests of those screens and the long runs meet them as a
    /// new player does.
    /// </remarks>
    public GameHarness(int seed = 1234, string? dataDir = null, bool testLevels = false, bool onboarded = true)
    {
        // The world first: everything set up below is kept in it.
        Host = new HeadlessHost();
        _onboarded = onboarded;
        if (testLevels)
        {
            var design = Resources.Load<GameDesignAsset>("design/GameDesign");
            _shippedLevels = (design.levelsProgressionMonkeyBar, design.tutorialLevel, design.vipGatesLevels);
            (design.levelsProgressionMonkeyBar, design.tutorialLevel, design.vipGatesLevels) = (TestRegular, TestTutorial, TestVip);
        }
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? RepoPaths.NewTempDir("lanebrawl-game");
        DataFolder.Override(DataDir);
        PlayerPrefs.Unload();
        GameEvents.ResetForTests();
        SdkState.Reset();
        GameRandom.Reseed(seed);
        FinalGameManager.isRewardedVideoReady = FinalGameManager.VideoReadyFromAds;
        Log.EchoToConsole = false;
        _logHandler = (message, _, type) => { lock (Logged) Logged.Add((type, message)); };
        Log.MessageReceivedThreaded += _logHandler;
        GameBoot.Configure(Host.World);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }
    public List<(LogType Type, string Message)> Logged { get; } = new();

    public IEnumerable<string> Errors
    {
        get { lock (Logged) return Logged.Where(l => l.Type >= LogType.Error).Select(l => l.Message).ToList(); }
    }

    public PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    /// <summary>Writes a save file before the game starts, as a returning player has one.</summary>
    public void SeedRecord(Action<PlayerData> edit)
    {
        var record = new PlayerData();
        if (_onboarded)
        {
            (record.onBoardingCompleted, record.missionsOnboardingCompleted) = (true, true);
            // The world's wall clock runs on the system's until a test sets it.
            (record.dailyRewardCurrentDay, record.lastRewardedDay) = (1, DailyRewardsUI.DayNumber(DateTime.Now));
        }
        edit(record);
        new SaveFile(DataDir).Save(record);
    }

    /// <summary>Starts the game as the app does (the publisher core, then the first scene), on the given ad network.</summary>
    public void Boot(AdNetworkSettings ads, int firstScene = GameBoot.SplashScene)
    {
        AdNetworkSettings.Override = ads;
        GameBoot.Start(World, firstScene);
        Host.Step();
    }

    /// <summary>Boots straight into the game scene and waits until a rewarded video is ready.</summary>
    public void BootWithAdsReady(AdNetworkSettings ads)
    {
        Boot(ads, GameBoot.GameScene);
        Assert.True(Host.RunUntil(() => VexoCore.IsInitialized && VexoAds.IsRewardedReady, 10f), "no rewarded video became ready");
    }

    public RV_Manager Rewarded => MaxSdkManager.Instance?.rv_manager ?? throw new InvalidOperationException("no ads root is up");

    /// <summary>Presses and releases the ad's close button as a player would.</summary>
    public void TapAdClose()
    {
        var overlay = AdOverlay.Showing ?? throw new InvalidOperationException("no ad is showing");
        Host.TapCentre(overlay.CloseButtonRect);
    }

    /// <summary>
    /// A player opens the game: the record seeded as edited (the one on disk when none), the wall clock set when a
    /// moment is given, the game scene loaded (booted on the ad network with its videos ready when one is given),
    /// and its first three frames run.
    /// </summary>
    public void Open(Action<PlayerData>? record = null, DateTime? wallClock = null, AdNetworkSettings? ads = null)
    {
        if (record is not null) SeedRecord(record);
        if (wallClock is { } now) World.WallClock.Set(now);
        if (ads is not null) BootWithAdsReady(ads);
        else StartGameScene();
        Host.Step(3);
    }

    /// <summary>Loads the game scene directly and runs its first frame.</summary>
    public void StartGameScene()
    {
        World.Scenes.LoadImmediate(GameBoot.GameScene);
        Host.Step();
    }

    public PlayerController Player => PlayerController.instance!;

    public PlayerMovementController Movement => Player.GetComponent<PlayerMovementController>()!;

    /// <summary>The fighter's place along its path.</summary>
    public double Percent => Player.GetComponent<SplineFollower>()!.percent;

    private float PointerY => World.Screen.height * 0.3f;

    /// <summary>The first press of the level, in the middle of the screen.</summary>
    public void PressToStart()
    {
        Host.PointerDown(World.Screen.width / 2f, PointerY);
        Host.Step();
    }

    /// <summary>Holds the pointer and steers to an offset on the path, until the fighter passes a fraction or the level ends.</summary>
    public void SteerUntil(double percent, float targetOffset)
    {
        for (int i = 0; i < 60 * 30 && Percent < percent && !GameEvents.levelEnded; i++) SteerStep(targetOffset);
    }

    /// <summary>One frame of holding the pointer and steering toward an offset on the path.</summary>
    public void SteerStep(float targetOffset)
    {
        float err = targetOffset - Movement.XOffset;
        float x = Math.Clamp(World.Input.mousePosition.X + err * 20f, 0, World.Screen.width);
        Host.PointerMove(x, PointerY);
        Host.Step();
    }

    /// <summary>Builds a prefab switched off, so a test can set its authored values before it wakes; switch on the holder to wake it.</summary>
    public GameObject Unwoken(string prefab, out GameObject holder)
    {
        holder = new GameObject("Holder");
        holder.SetActive(false);
        return Resources.LoadPrefab(prefab).Instantiate(holder.transform);
    }

    public void Dispose()
    {
        // The host's shutdown, with the world kept current until the hub and the stand-ins are cleared.
        World.Shutdown();
        if (_shippedLevels is { } shipped)
        {
            var design = Resources.Load<GameDesignAsset>("design/GameDesign");
            (design.levelsProgressionMonkeyBar, design.tutorialLevel, design.vipGatesLevels) = shipped;
        }
        Log.MessageReceivedThreaded -= _logHandler;
        GameEvents.ResetForTests();
        SdkState.Reset();
        PlayerPrefs.Unload();
        DataFolder.Override(null);
        World.Leave(World);
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }
}
