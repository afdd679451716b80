using System.Numerics;

namespace Lanebrawl.Platform.Tweens;

/// <summary>
/// The tweens of one world, stepped once a frame by the world's clock after the delayed calls.
/// Tween objects are pooled: a steady stream of tweens allocates only the callbacks it is given.
/// A tween whose target object is destroyed stops silently.
/// </summary>
public sealed class TweenManager
{
    /// <summary>The curve a new tween takes unless told otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Completion is judged with a little slack, so sixty frames of 1/60 s finish a one-second tween.
    private const double Slack = 1e-6;

    private readonly List<TweenCore> _active = new(64);
    private readonly Stack<TweenCore> _pool = new();
    private readonly List<TweenCore> _recycle = new();

    /// <summary>Tweens and sequences running or waiting on their delay (not those inside a sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (!t.Killed && !t.Nested) n++;
            return n;
        }
    }

    // ---- Making tweens ----

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Custom(TweenProperty.Float, getter, setter, new Vector4(endValue, 0, 0, 0), duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Custom(TweenProperty.Vector2, getter, setter, new Vector4(endValue, 0, 0), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Custom(TweenProperty.Vector3, getter, setter, new Vector4(endValue, 0), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Custom(TweenProperty.Color, getter, setter, TweenCore.ToVector(endValue), duration);

    public Sequence Sequence() => new(Spawn(TweenProperty.Sequence, null, Vector4.Zero, 0f));

    internal Tween Property(TweenProperty property, object target, Vector4 endValue, float duration) =>
        new(Spawn(property, target, endValue, duration));

    private Tween Custom(TweenProperty property, Delegate getter, Delegate setter, Vector4 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Spawn(property, null, endValue, duration);
        c.Getter = getter;
        c.Setter = setter;
        return new Tween(c);
    }

    private TweenCore Spawn(TweenProperty property, object? target, Vector4 endValue, float duration)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore { Ease = DefaultEase };
        c.Property = property;
        c.Target = target;
        c.To = endValue;
        c.Duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        _active.Add(c);
        return c;
    }

    // ---- Stopping tweens ----

    /// <summary>Stops every tween of a target (a transform, a rect, a group, a graphic, or what SetTarget named).</summary>
    public int Kill(object target, bool complete = false) => KillWhere(target, byId: false, complete);

    /// <summary>Stops every tween given this id with SetId.</summary>
    public int KillById(object id, bool complete = false) => KillWhere(id, byId: true, complete);

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Killed || t.Nested) continue;
            if (complete) CompleteCore(t);
            else KillCore(t);
        }
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _active)
            if (!t.Killed && !t.Nested && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    private int KillWhere(object key, bool byId, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Killed || t.Nested) continue;
            bool match = byId ? Equals(t.Id, key) : ReferenceEquals(t.Target, key);
            if (!match) continue;
            if (complete) CompleteCore(t);
            else KillCore(t);
            n++;
        }
        return n;
    }

    /// <summary>Jumps to the end, raises completion, then stops (an endless loop just stops).</summary>
    internal static void CompleteCore(TweenCore t)
    {
        if (t.Killed) return;
        if (!t.Infinite && t.TargetAlive())
        {
            try { t.Goto(t.TotalDuration); }
            catch (Exception e) { Log.Exception(e); }
            t.RaiseCompleted();
        }
        KillCore(t);
    }

    internal static void KillCore(TweenCore t)
    {
        if (t.Killed) return;
        t.Killed = true;
        t.Version++;
        foreach (var e in t.Entries)
            if (e.Tween is { } child) KillCore(child);
    }

    // ---- The frame ----

    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens made by callbacks during this pass start next frame.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t.Killed || t.Nested) continue;
            if (!t.TargetAlive())
            {
                KillCore(t);
                continue;
            }
            double pos = t.Position + (t.Unscaled ? unscaledDeltaTime : deltaTime);
            double total = t.TotalDuration;
            bool done = pos >= total - Slack;
            if (done) pos = total;
            t.Position = pos;
            try
            {
                t.Goto((float)pos);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                KillCore(t);
                continue;
            }
            if (done && !t.Killed)
            {
                t.RaiseCompleted();
                KillCore(t);
            }
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.Killed)
            {
                // A sequence gives its steps back with itself.
                if (!t.Nested) _recycle.Add(t);
                continue;
            }
            if (t.Nested) continue; // driven by its sequence from now on
            _active[w++] = t;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        foreach (var t in _recycle) Recycle(t);
        _recycle.Clear();
    }

    private void Recycle(TweenCore t)
    {
        foreach (var e in t.Entries)
            if (e.Tween is { } child) Recycle(child);
        t.Clear();
        _pool.Push(t);
    }
}
