namespace Lanebrawl.Core;

/// <summary>The game's one source of random numbers, reseeded by tests and the soak for repeatable runs.</summary>
public static class GameRandom
{
    private static readonly WorldLocal<Random> SourceLocal = new(() => new());
    public static Random Source { get => SourceLocal.Value; private set => SourceLocal.Value = value; }

    public static void Reseed(int seed) => Source = new Random(seed);

    /// <summary>A whole number in [0, count).</summary>
    public static int Range(int count) => Source.Next(count);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);
}
