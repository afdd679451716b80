namespace Lanebrawl.Core;

/// <summary>Stored in the record's backgroundColor; other than auto, picks environment look value - 1.</summary>
public enum BackgroundColor
{
    auto = 0,
    blue = 1,
    pink = 2,
    orange = 3,
    green = 4,
    yellow = 5,
    purple = 6,
}
