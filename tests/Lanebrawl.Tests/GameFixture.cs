using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// A fresh world, a data folder of its own and a clean event hub for one test; the log lines it
/// wrote are kept for checks. Disposing shuts the world down (the manager saves there) and cleans up.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly Action<string, string, LogType> _logHandler;

    public GameFixture()
    {
        World = new World();
        World.Current = World;
        DataFolder = Directory.CreateTempSubdirectory("lanebrawl-test-").FullName;
        Platform.Storage.DataFolder.Override(DataFolder);
        GameContent.RegisterComponents();
        GameEvents.ResetForTests();
        SdkState.Reset();
        GameDesign.Instance = new GameDesign();
        GameDesign.Instance.gameDesignAsset.bossFightInputIterator = 5;
        PlayerController.instance = new PlayerController();
        Log.EchoToConsole = false;
        _logHandler = (message, _, type) => { lock (Logged) Logged.Add((type, message)); };
        Log.MessageReceivedThreaded += _logHandler;
    }

    public string DataFolder { get; }

    public World World { get; }

    public List<(LogType Type, string Message)> Logged { get; } = new();

    public string SavePath => Path.Combine(DataFolder, "playerData_v2.dat");

    public string BackupPath => SavePath + ".bak";

    /// <summary>Wakes a manager on an object of its own, as the scene would.</summary>
    public SaveLoadManager StartManager(PlayerData? startingRecord = null)
    {
        var go = new GameObject("SaveLoadManager");
        return (SaveLoadManager)go.AddComponent(startingRecord is null ? new SaveLoadManager() : new SaveLoadManager(startingRecord));
    }

    public PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    /// <summary>The record as it stands in the save file now.</summary>
    public PlayerData SavedRecord() => PlayerDataReader.Read(File.ReadAllBytes(SavePath), "playerData_v2.dat");

    public void Dispose()
    {
        World.Shutdown();
        Log.MessageReceivedThreaded -= _logHandler;
        GameEvents.ResetForTests();
        SdkState.Reset();
        GameDesign.Instance = null;
        PlayerController.instance = null;
        Platform.Storage.DataFolder.Override(null);
        World.Leave(World);
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
