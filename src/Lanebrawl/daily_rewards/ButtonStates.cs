namespace Lanebrawl.DailyRewards;

/// <summary>State of a day tile, which picks its background.</summary>
public enum ButtonStates
{
    Blocked = 0,
    Current = 1,
    ADBlocked = 2,
    Claimed = 3,
}
