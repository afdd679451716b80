namespace Lanebrawl.Platform.Animation;

/// <summary>How a channel moves between two keys.</summary>
public enum Interpolation
{
    /// <summary>A straight line from key to key.</summary>
    linear,

    /// <summary>A curve through the keys whose slope at each key follows its neighbours, so motion never jerks at a key.</summary>
    smooth,
}
