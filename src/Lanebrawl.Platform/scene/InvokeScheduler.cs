/*
 * Keeps a list of timed calls and makes the due ones when Run is called. Schedule finds the method
 * by reflection and queues an entry with its due time. While Run walks the list, Schedule puts new
 * entries in _added and Cancel only marks old ones; Run settles both at its end, so a called
 * method may freely schedule or cancel.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanebrawl.Platform.Scene;

/// <summary>
/// Delayed and repeating calls of a named parameterless method, on scaled time.
/// They keep running while their object is inactive, and end when their component is destroyed.
/// </summary>
public sealed class InvokeScheduler
{
    /// <summary>
    /// A failed lookup is cached as null too, so asking again for a missing method logs the error
    /// without a new search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<Entry> _entries = new();
    private readonly Clock _clock;
    private bool _running;
    private readonly List<Entry> _added = new();

    internal InvokeScheduler(Clock clock) => _clock = clock;

    private sealed class Entry
    {
        public required Component Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    public int Count => _entries.Count + _added.Count;

    internal void Schedule(Component target, string methodName, float delay, float rate)
    {
        var method = Methods.GetOrAdd((target.GetType(), methodName), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                null, Type.EmptyTypes, null));
        if (method is null)
        {
            Log.Error($"Trying to invoke method {target.GetType().Name}.{methodName}, which does not exist.");
            return;
        }
        if (target.IsDestroyed) return;
        // A negative delay counts as zero. A rate of zero or less, such as the -1 that Invoke
        // passes, means a single call.
        var e = new Entry
        {
            Target = target,
            Name = methodName,
            Method = method,
            Due = _clock.timeAsDouble + Math.Max(0f, delay),
            Rate = rate,
        };
        (_running ? _added : _entries).Add(e);
    }

    internal void Cancel(Component target, string? methodName)
    {
        foreach (var e in _entries) if (Matches(e, target, methodName)) e.Cancelled = true;
        foreach (var e in _added) if (Matches(e, target, methodName)) e.Cancelled = true;
        if (!_running) Compact();
    }

    internal bool IsInvoking(Component target, string? methodName)
    {
        foreach (var e in _entries) if (!e.Cancelled && Matches(e, target, methodName)) return true;
        foreach (var e in _added) if (!e.Cancelled && Matches(e, target, methodName)) return true;
        return false;
    }

    internal void CancelAll()
    {
        // This also ends a Run in progress, whose loop reads the count again before each entry.
        _entries.Clear();
        _added.Clear();
    }

    internal void Run()
    {
        _running = true;
        try
        {
            double now = _clock.timeAsDouble;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled || now < e.Due - 1e-9) continue;
                if (e.Target.IsDestroyed) { e.Cancelled = true; continue; }
                // Updated before the call and from the old due time, so late frames do not shift
                // the rhythm. One run makes at most one call per entry: due 1.0, rate 0.1 and time
                // 1.35 give one call and due 1.1, and the next run calls again.
                if (e.Rate > 0) e.Due += e.Rate;
                else e.Cancelled = true;
                // Reflection wraps what the method throws, so the inner exception is logged, and
                // the remaining entries still get their turn.
                try { e.Method.Invoke(e.Target, null); }
                catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
            }
        }
        finally
        {
            _running = false;
        }
        Compact();
        if (_added.Count > 0)
        {
            _entries.AddRange(_added);
            _added.Clear();
        }
    }

    private void Compact() => _entries.RemoveAll(static e => e.Cancelled);

    private static bool Matches(Entry e, Component target, string? name) =>
        ReferenceEquals(e.Target, target) && (name is null || e.Name == name);
}
