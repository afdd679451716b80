using System.Diagnostics;
using System.Numerics;
using Lanebrawl.Platform;
using Lanebrawl.Tests;

namespace Lanebrawl.Bench;

/// <summary>
/// A level left by a press of one of its screen's buttons (Retry after a lost run, Next after a won
/// one), timed frame by frame from the frame the press lands in to the end of the next level's first
/// frame: the frame after the level is announced, in which its objects start.
/// </summary>
internal sealed class LevelTransition
{
    /// <summary>Each frame's time, the press's frame first, the level's first frame last.</summary>
    public List<double> FrameMs { get; } = new();

    public double TotalMs => FrameMs.Sum();

    public double WorstMs => FrameMs.Count == 0 ? 0 : FrameMs.Max();

    /// <summary>Presses the button at <paramref name="button"/> and plays on until the next level's first frame has run.</summary>
    public static LevelTransition Press(World world, Action step, GameObject button)
    {
        var rect = button.GetComponent<UIRect>()!.GetScreenRect();
        var at = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
        world.Input.QueuePointer(0, true, at);
        step();
        int generated = 0;
        GameEvents.OnLevelGenerated += () => generated++;
        int loads = world.Scenes.LoadCount;
        var run = new LevelTransition();
        // The release is the click: its frame is the first one timed.
        world.Input.QueuePointer(0, false, at);
        for (int f = 0; f < 600; f++)
        {
            bool announcedBefore = generated > 0;
            long t0 = Stopwatch.GetTimestamp();
            step();
            run.FrameMs.Add(Measure.Ms(Stopwatch.GetTimestamp() - t0));
            if (announcedBefore) return run;
            if (f == 0 && world.Scenes.LoadCount == loads && !world.Scenes.IsLoading)
                throw new InvalidOperationException($"a press of {button.name} loaded nothing (an ad in the way?)");
        }
        throw new InvalidOperationException($"after a press of {button.name} no level was announced within 600 frames");
    }

    /// <summary>Steps until the button is on the screen; null when it did not come within the time. <paramref name="frameMs"/> gets each frame's time.</summary>
    public static GameObject? WaitFor(Action step, Func<GameObject?> button, float seconds, List<double>? frameMs = null)
    {
        for (int f = 0; f < seconds / HeadlessHost.FrameTime; f++)
        {
            if (button() is { activeInHierarchy: true } b) return b;
            long t0 = Stopwatch.GetTimestamp();
            step();
            frameMs?.Add(Measure.Ms(Stopwatch.GetTimestamp() - t0));
        }
        return null;
    }
}
