namespace Lanebrawl.Platform.Splines;

/// <summary>What a follower does at the end of its path.</summary>
public enum SplineWrapMode
{
    /// <summary>Stops at the end it reached.</summary>
    Clamp,

    /// <summary>Goes on from the other end.</summary>
    Loop,
}
