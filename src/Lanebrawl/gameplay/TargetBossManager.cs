using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The boss at the end of a level; it sets its enemy up as the boss.</summary>
public sealed partial class TargetBossManager : Component
{
    public int bossLevel = 10;

    /// <summary>Where the fighter stands in front of the boss.</summary>
    [SerializeField] private Transform? playerAttackPlaceHolder;

    /// <summary>The boss's spine, which the camera follows after the final punch.</summary>
    [NonSerialized] public Transform? spineTrans;

    public Transform GetPlayerAttackPlaceHolder() => playerAttackPlaceHolder ?? transform;
}
