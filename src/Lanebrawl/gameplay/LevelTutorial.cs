using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// Trims a level's tutorial pieces when the level comes round again in a later pass through the level
/// list, and may give the replayed level a cap of its own.
/// </summary>
public sealed class LevelTutorial : Component
{
    /// <summary>The cap of the replayed level, before the upgrades' scale; 0 or less keeps the level's own.</summary>
    public int playerLevelMax;

    public GameObject?[] objectsToDisable = [];

    // Wakes with the level, before the set-up's first frame scales the cap.
    protected override void Awake()
    {
        if (GameDesign.Instance is not { } design || design.isFirstTimePlayingThisLevel) return;
        if (playerLevelMax > 0)
        {
            if (GetComponent<LevelSetup>() is { } setup) setup.playerLevelMax = playerLevelMax;
            else Log.Warning($"LevelTutorial: {gameObject.name} has no LevelSetup to take its cap of {playerLevelMax}");
        }
        foreach (var o in objectsToDisable)
            if (!EngineObject.IsNone(o)) o!.SetActive(false);
    }
}
