using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The real game on the headless host: its own data folder, a clean event hub, a seeded random
/// source, and the game's scenes from content. A test drives it as a player would.
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly Action<string, string, LogType> _logHandler;

    public GameHarness(int seed = 1234)
    {
        DataDir = RepoPaths.NewTempDir("lanebrawl-game");
        DataFolder.Override(DataDir);
        PlayerPrefs.Unload();
        GameEvents.ResetForTests();
        SdkState.Reset();
        GameRandom.Reseed(seed);
        Log.EchoToConsole = false;
        _logHandler = (message, _, type) => { lock (Logged) Logged.Add((type, message)); };
        Log.MessageReceivedThreaded += _logHandler;
        Host = new HeadlessHost();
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
        edit(record);
        new SaveFile(DataDir).Save(record);
    }

    /// <summary>Loads the game scene directly and runs its first frame.</summary>
    public void StartGameScene()
    {
        World.Scenes.LoadImmediate(GameBoot.GameScene);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.MessageReceivedThreaded -= _logHandler;
        GameEvents.ResetForTests();
        SdkState.Reset();
        PlayerPrefs.Unload();
        DataFolder.Override(null);
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
