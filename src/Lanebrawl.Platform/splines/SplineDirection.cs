namespace Lanebrawl.Platform.Splines;

/// <summary>Which way along a path something travels.</summary>
public enum SplineDirection
{
    Forward = 1,
    Backward = -1,
}
