using System.Diagnostics;

namespace Lanebrawl.Bench;

/// <summary>The small statistics every measure shares.</summary>
internal static class Measure
{
    /// <summary>Median of several runs of a measured action.</summary>
    public static double Median(int runs, Func<double> measure)
    {
        var v = new double[runs];
        for (int i = 0; i < runs; i++) v[i] = measure();
        return Median(v);
    }

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 50);

    /// <summary>The value below which the given percent of the values lie (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double percent)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Plays frames until the code has been compiled at full speed: the runtime first runs new code
    /// unoptimised and only recompiles it after a pause in compiling, so a warm-up counted in frames
    /// (120 frames last a few tens of milliseconds) measures mostly the first, slow code.
    /// </summary>
    public static void WarmUp(Action frame, double seconds = 2.0)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 120 || sw.Elapsed.TotalSeconds < seconds; i++) frame();
    }

    /// <summary>A frame's median time in microseconds and the bytes one frame allocates, once warm; <paramref name="play"/> plays that many frames.</summary>
    public static (double us, long bytes) PerFrame(Action<int> play, int runs)
    {
        WarmUp(() => play(1));
        const int frames = 600;
        double ms = Median(runs, () =>
        {
            var sw = Stopwatch.StartNew();
            play(frames);
            return sw.Elapsed.TotalMilliseconds / frames;
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        play(frames);
        return (ms * 1000, (GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
