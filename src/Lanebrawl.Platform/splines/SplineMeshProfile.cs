namespace Lanebrawl.Platform.Splines;

/// <summary>The cross-section a <see cref="SplineMeshChannel"/> sweeps along its path.</summary>
public enum SplineMeshProfile
{
    /// <summary>A flat strip facing up: the road.</summary>
    Ribbon,

    /// <summary>A box section standing on the path: a kerb or a side edge, with its top, both sides and its two ends.</summary>
    Curb,
}
