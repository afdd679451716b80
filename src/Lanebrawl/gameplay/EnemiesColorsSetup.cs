using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>An enemy's colours: the tier row of its level, applied once in its first frame.</summary>
public sealed class EnemiesColorsSetup : CharacterColorSetup
{
    private EnemyController? enemyController;

    protected override void Awake() => enemyController = GetComponent<EnemyController>();

    // The controller scales the level by the start-level upgrades when it wakes; this reads it after.
    // The mesh setup, listed before, has built the body shown by then, so its pieces are gathered too.
    protected override void Start()
    {
        GatherPieces();
        SetCharacterColors();
    }

    public override void SetCharacterColors()
    {
        if (enemyController is null) return;
        ApplyRow(GetColorSetupByLevel(enemyController.characterLevel));
    }
}
