using System.Numerics;

namespace Lanebrawl.Platform.Tweens;

/// <summary>A tween or a sequence entry: a tween placed at a time, or a callback at a time.</summary>
internal struct SequenceEntry
{
    public float At;
    public TweenCore? Tween;
    public Action? Callback;
}

/// <summary>
/// The state of one tween or sequence. Pooled by its <see cref="TweenManager"/>: the version changes
/// each time it is killed, so a handle kept from an earlier use no longer reaches it.
/// </summary>
internal sealed class TweenCore
{
    internal int Version;
    internal TweenProperty Property;
    internal object? Target;
    internal object? Id;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal Vector4 From;
    internal Vector4 To;
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal AnimationCurve? Curve;
    internal bool Unscaled;
    internal bool Started;
    internal bool Killed;
    internal bool Nested;
    internal bool Finished;
    /// <summary>Time since the tween was made, delay included (top-level tweens only).</summary>
    internal double Position;
    internal Action? Completed;

    // Sequences only.
    internal readonly List<SequenceEntry> Entries = new();
    internal float Length;
    internal float LastAppendAt;
    private float _sequenceLocal = -1f;

    internal bool IsSequence => Property == TweenProperty.Sequence;

    internal bool Infinite => !IsSequence && Loops < 0;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal float TotalDuration => IsSequence ? Delay + Length : Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal bool TargetAlive() => Target switch
    {
        null => true,
        EngineObject o => !EngineObject.IsNone(o),
        Transform t => !t.gameObject.IsDestroyed,
        _ => true,
    };

    /// <summary>Moves to a time position (delay included) and applies the value there.</summary>
    internal void Goto(float position)
    {
        if (!Started)
        {
            if (position < Delay) return;
            Started = true;
            // The start value is read when the tween begins, not when it is made: a step of a
            // sequence starts from wherever the steps before it left the value.
            if (!IsSequence && TargetAlive()) Capture();
        }
        float local = position - Delay;
        if (IsSequence)
        {
            GotoSequence(local);
            return;
        }
        float p;
        int loop;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            p = 1f;
        }
        else if (Loops > 0 && local >= Duration * Loops)
        {
            loop = Loops - 1;
            p = 1f;
        }
        else
        {
            loop = (int)MathF.Floor(local / Duration);
            p = (local - loop * Duration) / Duration;
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        if (TargetAlive()) Apply(Curve?.Evaluate(p) ?? Easing.Evaluate(Ease, p));
    }

    private void GotoSequence(float local)
    {
        if (local > Length) local = Length;
        float t = _sequenceLocal;
        // A long frame can pass over several starts, ends and callbacks: stop at each in turn, so they
        // happen in the order of their times, ties in the order they were placed.
        while (true)
        {
            float next = NextMoment(t, local);
            SequenceAt(t, next);
            t = next;
            if (next >= local) break;
        }
        _sequenceLocal = local;
    }

    private float NextMoment(float after, float limit)
    {
        float next = limit;
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.At > after && e.At < next) next = e.At;
            if (e.Tween is { } tw)
            {
                float end = e.At + tw.TotalDuration;
                if (end > after && end < next) next = end;
            }
        }
        return next;
    }

    private void SequenceAt(float previous, float local)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.Tween is { } t)
            {
                if (t.Finished) continue;
                float tl = local - e.At;
                if (tl < 0f) continue;
                float total = t.TotalDuration;
                // The sequence's end finishes every step, whatever the rounding of the times.
                bool done = tl >= total - 1e-5f || local >= Length;
                t.Goto(done ? total : tl);
                if (done)
                {
                    t.Finished = true;
                    t.RaiseCompleted();
                }
            }
            else if (e.Callback is { } callback && e.At > previous && e.At <= local)
            {
                try { callback(); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
    }

    internal void RaiseCompleted()
    {
        var done = Completed;
        if (done is null) return;
        Completed = null;
        try { done(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void AddEntry(SequenceEntry entry)
    {
        int at = Entries.Count;
        while (at > 0 && Entries[at - 1].At > entry.At) at--;
        Entries.Insert(at, entry);
        float end = entry.At + (entry.Tween?.TotalDuration ?? 0f);
        if (end > Length) Length = end;
    }

    private void Capture()
    {
        switch (Property)
        {
            case TweenProperty.Float: From = new Vector4(((Func<float>)Getter!)(), 0, 0, 0); break;
            case TweenProperty.Vector2: From = new Vector4(((Func<Vector2>)Getter!)(), 0, 0); break;
            case TweenProperty.Vector3: From = new Vector4(((Func<Vector3>)Getter!)(), 0); break;
            case TweenProperty.Color: From = ToVector(((Func<Color>)Getter!)()); break;
            case TweenProperty.LocalPosition: From = new Vector4(((Transform)Target!).localPosition, 0); break;
            case TweenProperty.Position: From = new Vector4(((Transform)Target!).position, 0); break;
            case TweenProperty.LocalScale: From = new Vector4(((Transform)Target!).localScale, 0); break;
            case TweenProperty.LocalRotation:
                var q = ((Transform)Target!).localRotation;
                From = new Vector4(q.X, q.Y, q.Z, q.W);
                break;
            case TweenProperty.AnchoredPosition: From = new Vector4(((UIRect)Target!).anchoredPosition, 0, 0); break;
            case TweenProperty.SizeDelta: From = new Vector4(((UIRect)Target!).sizeDelta, 0, 0); break;
            case TweenProperty.ScreenPosition: From = new Vector4(((UIRect)Target!).position, 0, 0); break;
            case TweenProperty.GroupAlpha: From = new Vector4(((UICanvasGroup)Target!).alpha, 0, 0, 0); break;
            case TweenProperty.GraphicColor: From = ToVector(((UIGraphic)Target!).color); break;
            case TweenProperty.GraphicAlpha: From = new Vector4(((UIGraphic)Target!).color.a, 0, 0, 0); break;
        }
    }

    private void Apply(float e)
    {
        var v = From + (To - From) * e;
        switch (Property)
        {
            case TweenProperty.Float: ((Action<float>)Setter!)(v.X); break;
            case TweenProperty.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
            case TweenProperty.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenProperty.Color: ((Action<Color>)Setter!)(ToColor(v)); break;
            case TweenProperty.LocalPosition: ((Transform)Target!).localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.Position: ((Transform)Target!).position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalScale: ((Transform)Target!).localScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenProperty.LocalRotation:
                var from = new Quaternion(From.X, From.Y, From.Z, From.W);
                var to = new Quaternion(To.X, To.Y, To.Z, To.W);
                ((Transform)Target!).localRotation = Quaternion.Slerp(from, to, e);
                break;
            case TweenProperty.AnchoredPosition: ((UIRect)Target!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenProperty.SizeDelta: ((UIRect)Target!).sizeDelta = new Vector2(v.X, v.Y); break;
            case TweenProperty.ScreenPosition: ((UIRect)Target!).position = new Vector2(v.X, v.Y); break;
            case TweenProperty.GroupAlpha: ((UICanvasGroup)Target!).alpha = Math.Clamp(v.X, 0f, 1f); break;
            case TweenProperty.GraphicColor: ((UIGraphic)Target!).color = ToColor(v); break;
            case TweenProperty.GraphicAlpha:
                var g = (UIGraphic)Target!;
                g.color = g.color with { a = Math.Clamp(v.X, 0f, 1f) };
                break;
        }
    }

    internal static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    // Back and elastic curves overshoot; a colour channel outside 0..1 means nothing.
    private static Color ToColor(Vector4 v) =>
        new(Math.Clamp(v.X, 0f, 1f), Math.Clamp(v.Y, 0f, 1f), Math.Clamp(v.Z, 0f, 1f), Math.Clamp(v.W, 0f, 1f));

    /// <summary>Back to a blank state for the pool; the version is left as the kill set it.</summary>
    internal void Clear()
    {
        Property = default;
        Target = null;
        Id = null;
        Getter = null;
        Setter = null;
        From = default;
        To = default;
        Duration = 0;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = TweenManager.DefaultEase;
        Curve = null;
        Unscaled = false;
        Started = false;
        Killed = false;
        Nested = false;
        Finished = false;
        Position = 0;
        Completed = null;
        Entries.Clear();
        Length = 0;
        LastAppendAt = 0;
        _sequenceLocal = -1f;
    }
}
