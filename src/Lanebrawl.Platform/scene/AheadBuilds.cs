using System.Diagnostics;

namespace Lanebrawl.Platform.Scene;

/// <summary>
/// Builds asked for ahead of their use (a scene for its next load, a prefab for its next copy), run one
/// after another in what time each frame has to spare. Each step builds until the budget it is given is
/// spent and answers whether it is done.
/// </summary>
public sealed class AheadBuilds
{
    /// <summary>The most a frame spends building ahead.</summary>
    private const double MostMs = 3;

    /// <summary>A frame that has run this long builds only a little ahead: the time is the frame's own.</summary>
    private const double FrameMs = 12;

    /// <summary>What even a long frame builds ahead, so a busy machine still gets there.</summary>
    private const double LeastMs = 0.5;

    /// <summary>What a headless frame builds ahead: about what a quiet machine builds in the window's share.</summary>
    public const int HeadlessObjects = 150;

    private readonly List<Func<BuildBudget, bool>> _queue = new();
    private readonly BuildBudget _budget = BuildBudget.Objects(HeadlessObjects);

    public int Count => _queue.Count;

    /// <summary>
    /// Whether a frame's share is real time (a window, where the frame's time is what matters) or a count of
    /// objects (headless, where a frame's work must not depend on how busy the machine is). Counted by default.
    /// </summary>
    public bool ByTime { get; set; }

    public void Add(Func<BuildBudget, bool> step) => _queue.Add(step);

    /// <summary>One frame's share, for the frame begun at <paramref name="frameStart"/>.</summary>
    internal void Step(long frameStart)
    {
        if (_queue.Count == 0) return;
        if (ByTime)
        {
            long now = Stopwatch.GetTimestamp();
            double perMs = Stopwatch.Frequency / 1000.0;
            _budget.ResetUntil(Math.Max(now + (long)(LeastMs * perMs), Math.Min(now + (long)(MostMs * perMs), frameStart + (long)(FrameMs * perMs))));
        }
        else _budget.ResetObjects(HeadlessObjects);
        while (_queue.Count > 0)
        {
            if (!_queue[0](_budget)) return;
            _queue.RemoveAt(0);
            if (_budget.Spent) return;
        }
    }
}
