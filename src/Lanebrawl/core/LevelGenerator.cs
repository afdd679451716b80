using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>Puts the current level (or the VIP level) into the scene once the gate has passed, then announces it.</summary>
public sealed class LevelGenerator : Component
{
    /// <summary>The level already stands in the scene (a scene made for one level).</summary>
    public bool doNotInstantiateLevel;

    /// <summary>The level object built by the last load, if any.</summary>
    [NonSerialized] public GameObject? spawnedLevel;

    // The level being built ahead for the next load; kept across loads, which this generator is not.
    private static readonly WorldLocal<Prefab?> LevelAhead = new();

    protected override void Awake()
    {
        GameEvents.OnAllRemoteParametersFetched.Subscribe(this, HandleParametersFetched);
        // Once a level is lost or won, the level that the next load spawns is known: it is built while the screens stand.
        GameEvents.OnLevelFailed.Subscribe(this, (_, _, _, _) => BuildNextLevelAhead());
        GameEvents.OnCanShowLevelCompletedUI.Subscribe(this, _ => BuildNextLevelAhead());
    }

    /// <summary>
    /// Reads the level the saved record will play and builds it ahead, before the game scene's first load:
    /// on the splash's worker, which has the content to itself. Its VIP level is never the first, and a
    /// guess that turns out wrong is only dropped.
    /// </summary>
    public static void BuildFirstLevelAhead(GameDesignAsset design)
    {
        if (design.tutorialLevel.Length == 0 || design.levelsProgressionMonkeyBar.Length == 0) return;
        if (new SaveFile(Application.persistentDataPath).PeekCurrentLevel() is not { } level) return;
        Prefab first;
        // A level that cannot be read is left for the real spawn to report.
        try { first = Resources.LoadPrefab(GameDesign.LevelPath(design, level)); }
        catch (ContentException) { return; }
        LevelAhead.Value = first;
        first.BuildAheadNow();
    }

    private void BuildNextLevelAhead()
    {
        if (doNotInstantiateLevel || GameDesign.Instance is not { } design) return;
        Prefab next;
        try { next = SaveLoadManager.Instance.isVipLevel ? design.GetVipLevelToSpawn() : design.LevelToSpawn(); }
        catch (ContentException) { return; }
        if (LevelAhead.Value is not null && !ReferenceEquals(LevelAhead.Value, next)) LevelAhead.Value.DropAhead();
        LevelAhead.Value = next;
        next.BuildAhead();
        // Then what its parts build in their first frame (the enemies' bodies), once the level's copy says which.
        World.Current.Ahead.Add(_ =>
        {
            if (next.ReadyCopy is { } level) BuildFirstFramesAhead(level);
            return true;
        });
    }

    /// <summary>
    /// Has the copies that the parts of a level copy built ahead (asleep) will build in their first frame
    /// built ahead too, as many of each as are asked for. Only a guess from the fields: a part whose
    /// first frame builds something else builds it then, as it always did.
    /// </summary>
    private static void BuildFirstFramesAhead(GameObject level)
    {
        var wanted = new Dictionary<Prefab, int>();
        foreach (var part in level.GetComponentsInChildren<IFirstFrameBuild>(includeInactive: true))
            if (part.FirstFrameBuild is { } prefab) wanted[prefab] = wanted.GetValueOrDefault(prefab) + 1;
        foreach (var (prefab, count) in wanted) prefab.BuildAhead(count);
    }

    private void HandleParametersFetched()
    {
        if (!doNotInstantiateLevel)
        {
            var design = GameDesign.Instance;
            if (design is null)
            {
                Log.Error("LevelGenerator: no GameDesign in the scene; the level cannot be built");
            }
            else
            {
                try
                {
                    var level = SaveLoadManager.Instance.isVipLevel ? design.GetVipLevelToSpawn() : design.GetLevelToSpawn();
                    spawnedLevel = level.Instantiate();
                }
                catch (ContentException e)
                {
                    Log.Error($"LevelGenerator: {e.Message}");
                }
            }
        }
        GameEvents.OnLevelGenerated.Invoke();
        // Every way on from a level (next, retry, a reload) loads this scene again: it is built ahead in
        // the frames' spare time, so that the load only takes its objects in.
        var scenes = World.Current.Scenes;
        scenes.PrepareAhead(scenes.activeSceneIndex);
    }
}
