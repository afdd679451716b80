namespace Lanebrawl.DailyRewards;

/// <summary>Look of a day tile; the combined layout gives chest days tiles of their own.</summary>
public enum UnlockType
{
    Box = 0,
    Chest = 1,
}
