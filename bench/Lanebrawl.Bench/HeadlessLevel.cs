using Lanebrawl.Platform;

namespace Lanebrawl.Bench;

/// <summary>
/// The busiest level played through headless: a frame's update cost, its allocations, and how fast the
/// whole level simulates; once with no drawing at all (the simulation), once with each frame's drawing
/// collected for a screen that draws nothing (as the tests run the game).
/// </summary>
internal static class HeadlessLevel
{
    private sealed class Figures
    {
        public readonly List<double> Mean = new(), P99 = new(), SteadyBytes = new(), MeanBytes = new(), Allocating = new(), Speed = new();
        public string Outcome = "";

        public void Add(LevelRun run)
        {
            Outcome = run.Outcome;
            Mean.Add(run.StepSeconds * 1000.0 / run.FrameMs.Count);
            P99.Add(Bench.Measure.Percentile(run.FrameMs, 99));
            SteadyBytes.Add(Bench.Measure.Median(run.FrameBytes));
            MeanBytes.Add(run.FrameBytes.Average());
            Allocating.Add(100.0 * run.FrameBytes.Count(b => b > 0) / run.FrameBytes.Count);
            Speed.Add(run.GameSeconds / run.StepSeconds);
        }
    }

    public static IEnumerable<Row> Measure(LevelChoice level, int runs)
    {
        // The first plays run code the runtime has not yet recompiled at full speed: not counted.
        for (int w = 0; w < Math.Min(3, runs); w++)
        {
            PlayOnce(level, draw: false);
            PlayOnce(level, draw: true);
        }
        var simulation = new Figures();
        var drawn = new Figures();
        for (int r = 0; r < runs; r++)
        {
            simulation.Add(PlayOnce(level, draw: false));
            drawn.Add(PlayOnce(level, draw: true));
        }
        string name = $"{level} ({level.Objects} objects, {simulation.Outcome})";
        return
        [
            new($"headless frame, {name}, simulation: mean / 99th percentile", Us(simulation), "< 1 ms"),
            new($"headless frame, {level}, with the frame's drawing collected: mean / 99th percentile", Us(drawn), "< 1 ms"),
            new($"bytes allocated per steady-state frame (median frame), {level}, drawing collected", $"{Bench.Measure.Median(drawn.SteadyBytes):F0} B", "0"),
            new("bytes allocated per frame over the whole run, events included; frames that allocate", $"{Bench.Measure.Median(drawn.MeanBytes):F0} B; {Bench.Measure.Median(drawn.Allocating):F1} %", "-"),
            new($"whole level simulated headless, {level}", $"{Bench.Measure.Median(simulation.Speed):F0}x real time", "> 200x"),
            new($"whole level headless with the drawing collected, {level}", $"{Bench.Measure.Median(drawn.Speed):F0}x real time", "-"),
        ];
    }

    private static string Us(Figures f) => $"{Bench.Measure.Median(f.Mean) * 1000:F0} / {Bench.Measure.Median(f.P99) * 1000:F0} us";

    private static LevelRun PlayOnce(LevelChoice level, bool draw)
    {
        using var host = new HeadlessHost(draw: draw);
        using var game = BenchGame.Start(host.World, () => host.Step(), level);
        return LevelRun.Play(host.World, () => host.World.Step(HeadlessHost.FrameTime), plan: LevelSets.WayThrough(level.Path));
    }
}
