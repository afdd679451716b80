namespace Lanebrawl.Gameplay;

/// <summary>Which end of a side path a trigger stands at.</summary>
public enum TriggerType
{
    Start = 0,
    End = 1,
}

/// <summary>The side of the main path a branch lies on.</summary>
public enum PathwayDirection
{
    right = 0,
    left = 1,
}
