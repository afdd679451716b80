using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The boss at the end of a level; it sets its enemy up as the boss.</summary>
public sealed partial class TargetBossManager : Component
{
    public int bossLevel = 10;
}
