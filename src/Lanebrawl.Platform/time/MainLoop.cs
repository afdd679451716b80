using System.Collections.Concurrent;

namespace Lanebrawl.Platform.Time;

/// <summary>
/// Work handed to a world's main loop: actions posted from any thread, and waits in real time (the
/// clock's real seconds, which a long frame does not cut short the way it caps the unscaled clock's
/// step): the outside services' timers keep the world's own time. Both are served once a frame, after the delayed calls. What is posted while they are being
/// served waits for the next frame, so whoever posts is never answered inside its own call.
/// During a frame the loop is also the thread's synchronisation context, so an awaited task resumes here.
/// </summary>
public sealed class MainLoop
{
    // Waits end at their due time; a float clock that lands a hair short must not cost a whole frame.
    private const double DueSlack = 1e-6;

    private readonly Clock _clock;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<(double due, Action then)> _waits = new();
    private readonly List<Action> _dueNow = new();
    private readonly object _waitsGate = new();
    private int _mainThreadId = -1;

    internal MainLoop(Clock clock)
    {
        _clock = clock;
        Context = new MainLoopContext(this);
    }

    public SynchronizationContext Context { get; }

    /// <summary>True on the thread that runs the frames (false before the first frame).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Runs the action on the main loop, in the next serving; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>Runs the action on the main loop once this many real seconds have passed (a later frame at the soonest).</summary>
    public void After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_waitsGate) _waits.Add((_clock.realtimeAsDouble + Math.Max(0f, seconds), action));
    }

    /// <summary>An await that resumes on the main loop once this many real seconds have passed.</summary>
    public UnscaledWait WaitUnscaled(float seconds) => new(this, seconds);

    internal void Run()
    {
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
        lock (_waitsGate)
        {
            if (_waits.Count == 0) return;
            double now = _clock.realtimeAsDouble + DueSlack;
            for (int i = _waits.Count - 1; i >= 0; i--)
            {
                if (_waits[i].due > now) continue;
                _dueNow.Add(_waits[i].then);
                _waits.RemoveAt(i);
            }
        }
        // Run outside the lock and oldest first: an action may wait again.
        for (int i = _dueNow.Count - 1; i >= 0; i--)
        {
            try { _dueNow[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
        _dueNow.Clear();
    }

    private sealed class MainLoopContext(MainLoop loop) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => loop.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (!loop.IsMainThread) throw new InvalidOperationException("the main loop cannot be waited on from another thread");
            d(state);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
