using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The test assembly's own entry point. Run as "save-loop FOLDER" it is the child that the kill test
/// kills: it loads the record of that folder through the real manager, says which level it found, then
/// saves a new level again and again, saying each one once it is saved. The test host never calls it.
/// </summary>
public static class SaveLoop
{
    public static int Main(string[] args)
    {
        if (args is not ["save-loop", var folder]) return 2;
        DataFolder.Override(folder);
        Log.EchoToConsole = false;
        World.Current = new World();
        var manager = (SaveLoadManager)new GameObject("SaveLoadManager").AddComponent(new SaveLoadManager());
        var record = manager.GetPlayerData();
        Console.WriteLine($"loaded {record.currentLevel}");
        // Bounded, should the test that kills it go first.
        for (int i = 0; i < 100_000; i++)
        {
            record.currentLevel++;
            // The file grows and shrinks, so a torn write cannot pass for a whole one.
            record.shopBundlesPurchased = [.. Enumerable.Range(0, record.currentLevel % 40).Select(i => $"bundle_{i}")];
            manager.SaveGame();
            Console.WriteLine($"saved {record.currentLevel}");
        }
        return 0;
    }
}
