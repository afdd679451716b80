using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>An enemy's body: the one of its level's tier is shown, every other body hidden, once in its first frame.</summary>
public sealed class EnemiesMeshSetup : CharacterMeshSetup
{
    private EnemyController? enemyController;

    protected override void Awake() => enemyController = GetComponent<EnemyController>();

    protected override void Start() => SetCharacterMesh();

    public override void SetCharacterMesh()
    {
        enemyController ??= GetComponent<EnemyController>();
        if (enemyController is null || meshes.Length == 0) return;
        ShowOnly(BodyAt(GetMeshIndexByLevel(enemyController.characterLevel)));
        GetComponent<GenericFSM>()?.RebindAnimator();
    }
}
