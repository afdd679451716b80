/*
 * Builds a timeline by writing entries into the core behind a versioned handle, which TweenCore
 * later plays in time order. Builder calls change the core only while the handle is live and
 * return the same struct, so a chain on a killed sequence does nothing. Tweens enter through
 * Place, which checks them first.
 */
namespace Lanebrawl.Platform.Tweens;

/// <summary>
/// A timeline of tweens and callbacks: Append places after everything so far, Join alongside the
/// last placed tween, Insert at a time. Tweens go in fully set up and before they have run.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _handle;

    internal Sequence(TweenCore core) => _handle = new Tween(core);

    /// <summary>A sequence can be placed inside another.</summary>
    public static implicit operator Tween(Sequence s) => s._handle;

    public bool IsActive => _handle.IsActive;

    public float Duration => _handle.Duration;

    public Sequence Append(Tween tween)
    {
        if (_handle.Live is { } c) Place(c, c.Length, tween, append: true);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        // Insert leaves LastAppendAt alone: after an Append at 2 and an Insert at 5, a Join lands
        // at 2.
        if (_handle.Live is { } c) Place(c, c.LastAppendAt, tween, append: true);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (_handle.Live is { } c) Place(c, Math.Max(0f, atSeconds), tween, append: false);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // Adds length but no entry, so the next Append starts later while a Join does not move.
        if (_handle.Live is { } c) c.Length += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (_handle.Live is { } c) c.AddEntry(new SequenceEntry { At = c.Length, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (_handle.Live is { } c) c.AddEntry(new SequenceEntry { At = Math.Max(0f, atSeconds), Callback = callback });
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        // Entry times leave the delay out: with a delay of 0.5, a callback at 1 fires at 1.5.
        _handle.SetDelay(seconds);
        return this;
    }

    public Sequence SetUpdate(bool unscaledTime)
    {
        _handle.SetUpdate(unscaledTime);
        return this;
    }

    public Sequence SetId(object id)
    {
        _handle.SetId(id);
        return this;
    }

    public Sequence SetTarget(object target)
    {
        _handle.SetTarget(target);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        _handle.OnComplete(callback);
        return this;
    }

    public void Kill(bool complete = false) => _handle.Kill(complete);

    private static void Place(TweenCore sequence, float at, Tween tween, bool append)
    {
        var child = tween.Live ?? throw new ArgumentException("the tween has already finished or been killed", nameof(tween));
        if (ReferenceEquals(child, sequence)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (child.Nested) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        // Position catches a tween part-way through its delay, when Started is still false.
        if (child.Started || child.Position > 0) throw new ArgumentException("the tween has already started running", nameof(tween));
        if (child.Infinite) throw new ArgumentException("a tween that loops for ever cannot be placed in a sequence", nameof(tween));
        // Set only after the checks, so a refused tween can still be killed through its own
        // handle.
        child.Nested = true;
        if (append) sequence.LastAppendAt = at;
        // Length grows by the child's total duration as it stands now: delay 0.5 and duration 1,
        // placed at 2, end at 3.5.
        sequence.AddEntry(new SequenceEntry { At = at, Tween = child });
    }
}
