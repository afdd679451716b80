using System.Diagnostics;
using Lanebrawl.Platform;
using Lanebrawl.Tests;

namespace Lanebrawl.Bench;

/// <summary>
/// One play of a level by the scripted player, from the first press to a few seconds past its end,
/// with each frame's time and allocation. Only the world's own step is measured, not the player.
/// </summary>
internal sealed class LevelRun
{
    private const float TimeLimit = 240f;
    private const int FramesAfterTheEnd = 180;

    public List<double> FrameMs { get; } = new(8192);
    public List<double> FrameBytes { get; } = new(8192);
    public double GameSeconds { get; private set; }
    public double StepSeconds { get; private set; }
    public string Outcome { get; private set; } = "unfinished";

    /// <summary>Plays the loaded level; <paramref name="afterFrame"/> sees each frame once it is done.</summary>
    public static LevelRun Play(World world, Action step, Action? afterFrame = null, double[][]? plan = null)
    {
        var run = new LevelRun();
        var player = new ScriptedPlayer(world) { Plan = plan };
        string? ending = null;
        GameEvents.OnLevelCompleted += (_, _) => ending ??= "won";
        GameEvents.OnLevelFailed += (_, id, _, _) => ending ??= "lost to " + id;
        double startTime = world.Clock.unscaledTimeAsDouble;
        long stepTicks = 0;
        int ended = -1, atTheEnd = 0;
        int limit = (int)(TimeLimit / HeadlessHost.FrameTime);
        for (int f = 0; f < limit; f++)
        {
            player.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            step();
            long t = Stopwatch.GetTimestamp() - t0;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            stepTicks += t;
            run.FrameMs.Add(Measure.Ms(t));
            run.FrameBytes.Add(bytes);
            afterFrame?.Invoke();
            // A road that ends with nothing to fight ends the play once the fighter has stood there a while.
            atTheEnd = PlayerController.instance?.GetComponent<SplineFollower>()?.percent >= 0.999 && FinalGameManager.instance is null ? atTheEnd + 1 : 0;
            if (ending is null && atTheEnd > FramesAfterTheEnd) ending = "stood at the end of the road";
            if (ended < 0 && ending is not null) ended = f;
            if (ended >= 0 && f - ended >= FramesAfterTheEnd) break;
        }
        run.Outcome = ending ?? "unfinished";
        run.GameSeconds = world.Clock.unscaledTimeAsDouble - startTime;
        run.StepSeconds = stepTicks / (double)Stopwatch.Frequency;
        return run;
    }
}
