namespace Lanebrawl.DailyRewards;

/// <summary>Kind of a calendar reward; it picks the reward's resource (its picture and name).</summary>
public enum ResourceType
{
    Coin = 0,
    Diamond = 1,
}
