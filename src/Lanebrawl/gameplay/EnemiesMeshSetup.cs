using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>An enemy's body: the one of its level's tier is shown, every other body hidden, once in its first frame.</summary>
public sealed class EnemiesMeshSetup : CharacterMeshSetup
{
    private EnemyController? enemyController;

    protected override void Awake() => enemyController = GetComponent<EnemyController>();

    protected override void Start() => SetCharacterMesh();

    /// <summary>
    /// Has the bodies that the enemies of a level copy built ahead (asleep) will show built ahead too, as
    /// many of each as will be shown. Only a guess from the levels written in the file: a body the first
    /// frame shows otherwise is built then, as it always was.
    /// </summary>
    public static void BuildBodiesAhead(GameObject level)
    {
        var wanted = new Dictionary<Prefab, int>();
        foreach (var setup in level.GetComponentsInChildren<EnemiesMeshSetup>(includeInactive: true))
            if (setup.BodyPrefabAhead() is { } body) wanted[body] = wanted.GetValueOrDefault(body) + 1;
        foreach (var (body, count) in wanted) body.BuildAhead(count);
    }

    // What the first frame's SetCharacterMesh is expected to show, read from the fields before anything woke.
    private Prefab? BodyPrefabAhead()
    {
        var enemy = GetComponent<EnemyController>();
        if (enemy is null || GetComponentInParent<TargetBossManager>() is not null || !gameObject.activeSelf) return null;
        int row = GetMeshIndexByLevel(FighterLevel.Scaled(enemy.characterLevel));
        if (meshes.Length == 0) return null;
        var body = meshes[Math.Min(row, meshes.Length - 1)];
        return body?.GetComponent<BuildWhenShown>()?.Prefab;
    }

    public override void SetCharacterMesh()
    {
        enemyController ??= GetComponent<EnemyController>();
        if (enemyController is null || meshes.Length == 0) return;
        ShowOnly(BodyAt(GetMeshIndexByLevel(enemyController.characterLevel)));
        GetComponent<GenericFSM>()?.RebindAnimator();
    }
}
