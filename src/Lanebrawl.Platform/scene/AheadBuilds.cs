using System.Diagnostics;

namespace Lanebrawl.Platform.Scene;

/// <summary>
/// Builds asked for ahead of their use (a scene for its next load, a prefab for its next copy), run one
/// after another in what time each frame has to spare. Each step builds until the timestamp it is given
/// and answers whether it is done.
/// </summary>
public sealed class AheadBuilds
{
    /// <summary>The most a frame spends building ahead.</summary>
    private const double MostMs = 3;

    /// <summary>A frame that has run this long builds only a little ahead: the time is the frame's own.</summary>
    private const double FrameMs = 12;

    /// <summary>What even a long frame builds ahead, so a busy machine still gets there.</summary>
    private const double LeastMs = 0.5;

    private readonly List<Func<long, bool>> _queue = new();

    public int Count => _queue.Count;

    public void Add(Func<long, bool> step) => _queue.Add(step);

    /// <summary>One frame's share, for the frame begun at <paramref name="frameStart"/>.</summary>
    internal void Step(long frameStart)
    {
        if (_queue.Count == 0) return;
        long now = Stopwatch.GetTimestamp();
        double perMs = Stopwatch.Frequency / 1000.0;
        long until = Math.Max(now + (long)(LeastMs * perMs), Math.Min(now + (long)(MostMs * perMs), frameStart + (long)(FrameMs * perMs)));
        while (_queue.Count > 0)
        {
            if (!_queue[0](until)) return;
            _queue.RemoveAt(0);
            if (Stopwatch.GetTimestamp() >= until) return;
        }
    }
}
