namespace Lanebrawl.Platform.Tweens;

/// <summary>
/// A handle on a running tween. Settings are made right after the tween is created (a new tween
/// eases out quadratically over its duration, once, on scaled time). Once the tween has finished or
/// been killed the handle does nothing, even when the pooled tween behind it runs again for someone else.
/// A tween placed in a sequence is driven by the sequence and cannot be killed on its own.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    internal TweenCore? Live => Core is not null && Core.Version == Version && !Core.Killed ? Core : null;

    /// <summary>Still running or waiting on its delay.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Delay plus every loop, in seconds (infinite for endless loops).</summary>
    public float Duration => Live?.TotalDuration ?? 0f;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) (c.Ease, c.Curve) = (ease, null);
        return this;
    }

    /// <summary>Eases by a curve over the tween's progress: its value at 0 .. 1 is how far the tween has come.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c) c.Curve = curve;
        return this;
    }

    /// <summary>Loops in all (-1: for ever); Yoyo runs every second loop backward.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>True: runs on real time, so a time scale of 0 does not hold it.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Live is { } c) c.Unscaled = unscaledTime;
        return this;
    }

    public Tween SetId(object id)
    {
        if (Live is { } c) c.Id = id;
        return this;
    }

    /// <summary>Ties a value tween to an object: killing by that object stops it, and destroying the object ends it.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.Completed = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and raises completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { Nested: false } c) return;
        if (complete) TweenManager.CompleteCore(c);
        else TweenManager.KillCore(c);
    }
}
