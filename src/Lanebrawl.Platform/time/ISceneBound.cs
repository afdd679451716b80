namespace Lanebrawl.Platform.Time;

/// <summary>A holder that goes away with its scene: what it holds on the clock is let go with it.</summary>
public interface ISceneBound
{
    bool IsDestroyed { get; }
}
