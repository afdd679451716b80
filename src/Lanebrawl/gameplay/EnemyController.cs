using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>An enemy fighter: dies to a player of at least its level (or in fever mode), else the player dies.</summary>
public sealed class EnemyController : CharacterControllerBase
{
    private EnemyMover? enemyMover;
    private TargetBossManager? targetBossManager;

    protected override void Awake()
    {
        targetBossManager = GetComponentInParent<TargetBossManager>();
        if (targetBossManager is not null) return;
        characterLevel = FighterLevel.Scaled(characterLevel);
        Init();
        DisablePositioner();
        enemyMover = GetComponent<EnemyMover>();
    }

    public void SetupEnemyAsBoss(TargetBossManager bossManager)
    {
        targetBossManager = bossManager;
        characterLevel = FighterLevel.Scaled(bossManager.bossLevel);
        bossManager.bossLevel = characterLevel;
        Init();
        DisablePositioner();
        enemyMover = GetComponent<EnemyMover>();
    }

    // The positioner only placed the enemy in the level; the mover or nothing moves it from here.
    private void DisablePositioner()
    {
        var positioner = GetComponent<SplinePositioner>();
        if (positioner is not null) positioner.enabled = false;
    }

    public override void HandleAttack(int opponentLevel, bool isFeverMode, string mechanicId)
    {
        if (opponentLevel < characterLevel && !isFeverMode) return;
        if (enemyMover is { isMovable: true }) enemyMover.StopFollower();
        if (SaveLoadManager.HasInstance) SaveLoadManager.Instance.IncreaseMissionCounterByType(MissionId.beatEnemy);
        DisableLevelText();
        fsm?.SetState(CharacterState.die);
    }

    public void SetFearFace() => fsm?.facialExpressionManager?.SetFearFace();
}
