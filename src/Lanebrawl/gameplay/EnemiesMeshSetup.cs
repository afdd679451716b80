using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>An enemy's body: the one of its level's tier is shown, every other body hidden, once in its first frame.</summary>
public sealed class EnemiesMeshSetup : CharacterMeshSetup, IFirstFrameBuild
{
    private EnemyController? enemyController;

    protected override void Awake() => enemyController = GetComponent<EnemyController>();

    protected override void Start() => SetCharacterMesh();

    /// <summary>The body the first frame's SetCharacterMesh is expected to show, read from the fields before anything woke.</summary>
    public Prefab? FirstFrameBuild
    {
        get
        {
            var enemy = GetComponent<EnemyController>();
            if (enemy is null || GetComponentInParent<TargetBossManager>() is not null || !gameObject.activeSelf || meshes.Length == 0) return null;
            int row = GetMeshIndexByLevel(FighterLevel.Scaled(enemy.characterLevel));
            return meshes[Math.Min(row, meshes.Length - 1)]?.GetComponent<BuildWhenShown>()?.Prefab;
        }
    }

    public override void SetCharacterMesh()
    {
        enemyController ??= GetComponent<EnemyController>();
        if (enemyController is null || meshes.Length == 0) return;
        ShowOnly(BodyAt(GetMeshIndexByLevel(enemyController.characterLevel)));
        GetComponent<GenericFSM>()?.RebindAnimator();
    }
}
