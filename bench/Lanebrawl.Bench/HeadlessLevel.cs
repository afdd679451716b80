using Lanebrawl.Platform;

namespace Lanebrawl.Bench;

/// <summary>The busiest level played through headless: a frame's update cost, its allocations, and how fast the whole level simulates.</summary>
internal static class HeadlessLevel
{
    public static IEnumerable<Row> Measure(LevelChoice level, int runs)
    {
        // The first plays run code the runtime has not yet recompiled at full speed: not counted.
        for (int w = 0; w < Math.Min(3, runs); w++) PlayOnce(level);
        var mean = new List<double>();
        var p99 = new List<double>();
        var steadyBytes = new List<double>();
        var meanBytes = new List<double>();
        var allocating = new List<double>();
        var speed = new List<double>();
        string outcome = "";
        for (int r = 0; r < runs; r++)
        {
            var run = PlayOnce(level);
            outcome = run.Outcome;
            mean.Add(run.StepSeconds * 1000.0 / run.FrameMs.Count);
            p99.Add(Bench.Measure.Percentile(run.FrameMs, 99));
            steadyBytes.Add(Bench.Measure.Median(run.FrameBytes));
            meanBytes.Add(run.FrameBytes.Average());
            allocating.Add(100.0 * run.FrameBytes.Count(b => b > 0) / run.FrameBytes.Count);
            speed.Add(run.GameSeconds / run.StepSeconds);
        }
        string name = $"{level} ({level.Objects} objects, {outcome})";
        yield return new($"headless frame, {name}: mean / 99th percentile", $"{Bench.Measure.Median(mean) * 1000:F0} / {Bench.Measure.Median(p99) * 1000:F0} us", "< 1 ms");
        yield return new($"bytes allocated per steady-state frame (median frame), {level}", $"{Bench.Measure.Median(steadyBytes):F0} B", "0");
        yield return new($"bytes allocated per frame over the whole run, events included; frames that allocate", $"{Bench.Measure.Median(meanBytes):F0} B; {Bench.Measure.Median(allocating):F1} %", "-");
        yield return new($"whole level simulated headless, {level}", $"{Bench.Measure.Median(speed):F0}x real time", "> 200x");
    }

    private static LevelRun PlayOnce(LevelChoice level)
    {
        using var host = new HeadlessHost();
        using var game = BenchGame.Start(host.World, () => host.Step(), level);
        return LevelRun.Play(host.World, () => host.World.Step(HeadlessHost.FrameTime));
    }
}
