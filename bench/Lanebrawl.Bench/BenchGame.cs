using Lanebrawl.Platform;

namespace Lanebrawl.Bench;

/// <summary>A level of the shipped list, and how a record plays it.</summary>
internal sealed record LevelChoice(string Path, int CurrentLevel, int VipIndex, int Objects)
{
    public bool Vip => VipIndex >= 0;

    public override string ToString() => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// The game in a world of its own for one measured run: a fresh data folder, event hub, publisher
/// stand-ins and random source, then the game scene with the chosen level, as a returning player
/// starts it. The world is stepped by its caller: on the headless host or in a window.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _data;

    private BenchGame(World world, string data)
    {
        World = world;
        _data = data;
    }

    public World World { get; }

    /// <summary>Boots the game scene into <paramref name="world"/> with the level loaded; <paramref name="step"/> runs one frame of it.</summary>
    public static BenchGame Start(World world, Action step, LevelChoice? level, int seed = 1234)
    {
        var data = Path.Combine(Path.GetTempPath(), $"lanebrawl-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        // Everything set up below is kept in the world.
        World.Current = world;
        DataFolder.Override(data);
        PlayerPrefs.Unload();
        GameEvents.ResetForTests();
        VexoCore.ResetForTests();
        RV_Manager.ResetForTests();
        VodozoRemoteConfigs.ResetForTests();
        AdNetworkSettings.Override = null;
        GameRandom.Reseed(seed);
        new SaveFile(data).Save(new PlayerData
        {
            currentLevel = level?.CurrentLevel ?? 0,
            vipLevelIndex = Math.Max(0, level?.VipIndex ?? 0),
        });
        GameBoot.Configure(world);
        world.Scenes.LoadImmediate(GameBoot.GameScene);
        step();
        if (level is { Vip: true })
        {
            SaveLoadManager.Instance.isVipLevel = true;
            bool generated = false;
            GameEvents.OnLevelGenerated += () => generated = true;
            SaveLoadManager.Instance.ReloadScene();
            // The load takes a frame or two under the loading cover, the scene starts, then its level is built.
            for (int i = 0; i < 10 && !generated; i++) step();
        }
        return new BenchGame(world, data);
    }

    public void Dispose()
    {
        World.Shutdown();
        GameEvents.ResetForTests();
        PlayerPrefs.Unload();
        DataFolder.Override(null);
        World.Leave(World);
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}

/// <summary>The busiest shipped level: the one of the design's level list that holds the most objects once the game scene has loaded it.</summary>
internal static class BusiestLevel
{
    public static LevelChoice Find()
    {
        GameDesignAsset asset;
        using (var host = new HeadlessHost(draw: false))
        using (BenchGame.Start(host.World, () => host.Step(), level: null))
            asset = GameDesign.Instance!.gameDesignAsset;
        var choices = new List<LevelChoice>();
        foreach (var path in asset.tutorialLevel.Take(1)) choices.Add(Count(path, 0, -1));
        var list = asset.levelsProgressionMonkeyBar;
        // Level n plays entry n mod the list's length; level 0 is the tutorial.
        for (int i = 0; i < list.Length; i++) choices.Add(Count(list[i], i == 0 ? list.Length : i, -1));
        for (int i = 0; i < asset.vipGatesLevels.Length; i++) choices.Add(Count(asset.vipGatesLevels[i], 1, i));
        Counted = choices;
        return choices.OrderByDescending(c => c.Objects).First();
    }

    /// <summary>Every level of the list with its count, from the last search.</summary>
    public static IReadOnlyList<LevelChoice> Counted { get; private set; } = [];

    private static LevelChoice Count(string path, int currentLevel, int vipIndex)
    {
        var choice = new LevelChoice(path, currentLevel, vipIndex, 0);
        using var host = new HeadlessHost(draw: false);
        using var game = BenchGame.Start(host.World, () => host.Step(), choice);
        var level = host.World.Objects.FirstOrDefault(o => o.GetComponent<LevelGenerator>() is not null)?.GetComponent<LevelGenerator>()?.spawnedLevel;
        int objects = level is null ? 0 : CountTree(level.transform);
        if (level is null || !path.EndsWith(level.name, StringComparison.Ordinal))
            throw new InvalidOperationException($"{path}: the game scene did not load this level (found {level?.name ?? "none"})");
        return choice with { Objects = objects };
    }

    private static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }
}
