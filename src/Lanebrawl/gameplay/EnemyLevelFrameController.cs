using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>The badge of an enemy or of the boss: above the head, at its natural size (a boss's keeps its own).</summary>
public sealed class EnemyLevelFrameController : LevelFrameController
{
    [NonSerialized] public bool isBoss;

    protected override void Awake()
    {
        isBoss = GetComponentInParent<TargetBossManager>() is not null;
        Setup();
    }

    protected override IEnumerator SetupCo()
    {
        yield return base.SetupCo();
        if (!isBoss) transform.localScale = Vector3.One;
    }

    protected override void LateUpdate()
    {
        if (!isActive) return;
        transform.position = GetTopPlaceholderPosition(false);
        LookAtCamera(true);
    }
}
