using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>One day of the seven-day reward screen.</summary>
public sealed class DailyRewardSlot : Component
{
    /// <summary>Raised after every claim (a day may have unlocked an apparel item).</summary>
    public static GameEvent OnDailyRewardClaimed = new();
}
