/*
 * Drives iterator-based sequences without threads: each runs until it yields, and what it yields
 * decides which later call resumes it. Advance does the stepping and records the wait on the
 * Coroutine; ResumeFrame, ResumeEndOfFrame and ResumeFixed check those records and call Advance
 * again. Nested iterators sit on the coroutine's own stack, where only the top one is stepped.
 * Stopping a sequence just marks it done, and ResumeFrame drops the marked ones from the list
 * after its pass.
 */
using System.Collections;

namespace Lanebrawl.Platform.Scene;

/// <summary>Runs time-stepped sequences: next frame, scaled or real waits, conditions, end of frame, physics step.</summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly Clock _clock;

    internal CoroutineScheduler(Clock clock) => _clock = clock;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var c in _running) if (!c.IsDone) n++;
            return n;
        }
    }

    internal Coroutine Start(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        _running.Add(co);
        // Listed before its first step, so that a StopAll called from inside that step finds it.
        // The step may already end the sequence, so the returned handle can be done.
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine? co)
    {
        if (co is null || co.IsDone) return;
        co.IsDone = true;
        co.Stack.Clear();
    }

    internal void StopAll(Component owner)
    {
        // Compared by reference, because the == of EngineObject treats any two destroyed objects
        // as equal. Stop leaves the list itself alone, which keeps this loop valid.
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner)) Stop(co);
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var co in _running)
            if (co.Owner is not null && ReferenceEquals(co.Owner.Owner, go)) Stop(co);
    }

    internal void StopEverything()
    {
        foreach (var co in _running) Stop(co);
        _running.Clear();
    }

    /// <summary>Resumes sequences waiting for the next frame, an elapsed wait or a condition.</summary>
    internal void ResumeFrame()
    {
        int frame = _clock.frameCount;
        // The count is taken up front: a sequence started during this pass has already had its
        // first step and waits for a later pass.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            // ReadyFrame is one past the frame of the last step, so a sequence stepped in frame 10
            // is not resumed here before frame 11. End-of-frame and fixed waits match no case
            // below and stay as they are.
            if (co.IsDone || frame < co.ReadyFrame) continue;
            switch (co.Kind)
            {
                case Coroutine.WaitKind.NextFrame:
                    Advance(co);
                    break;
                case Coroutine.WaitKind.Scaled:
                    if (_clock.timeAsDouble >= co.WakeTime - 1e-9) Advance(co);
                    break;
                case Coroutine.WaitKind.Realtime:
                    if (_clock.realtimeAsDouble >= co.WakeTime - 1e-9) Advance(co);
                    break;
                case Coroutine.WaitKind.Condition:
                    bool wait;
                    try { wait = co.Condition!.keepWaiting; }
                    catch (Exception e) { Log.Exception(e); Stop(co); break; }
                    if (!wait) Advance(co);
                    break;
                case Coroutine.WaitKind.Other:
                    // List order matters: if the awaited sequence stands earlier and ends in this
                    // pass, the waiter can go on in the same pass; if it stands later, the waiter
                    // goes on a frame after.
                    if (co.Awaited is null || co.Awaited.IsDone) Advance(co);
                    break;
            }
        }
        Compact();
    }

    internal void ResumeEndOfFrame() => ResumeKind(Coroutine.WaitKind.EndOfFrame);

    internal void ResumeFixed() => ResumeKind(Coroutine.WaitKind.Fixed);

    private void ResumeKind(Coroutine.WaitKind kind)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Kind == kind) Advance(co);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running[r];
            // Live entries slide forward in their order: of A, a done B and C, C moves to index 1,
            // w ends at 2 and the last slot is cut off.
            if (!co.IsDone) _running[w++] = co;
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (co.Owner is not null && co.Owner.IsDestroyed) { Stop(co); return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole sequence; outer iterators on the stack get no chance
                // to catch it.
                Log.Exception(e);
                Stop(co);
                return;
            }
            // Stop has emptied the stack, so going on to the Pop below would throw.
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                // Back to the outer iterator at once: the end of a nested one costs no frame.
                continue;
            }
            co.Condition = null;
            co.Awaited = null;
            co.ReadyFrame = _clock.frameCount + 1;
            switch (top.Current)
            {
                case null:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    // A wait of 0.5 begun at scaled time 2.0 wakes in the first frame whose time
                    // reaches 2.5; zero or less just waits for the next frame.
                    if (w.Seconds <= 0) co.Kind = Coroutine.WaitKind.NextFrame;
                    else { co.Kind = Coroutine.WaitKind.Scaled; co.WakeTime = _clock.timeAsDouble + w.Seconds; }
                    return;
                case WaitForSecondsRealtime rw:
                    if (rw.Seconds <= 0) co.Kind = Coroutine.WaitKind.NextFrame;
                    else { co.Kind = Coroutine.WaitKind.Realtime; co.WakeTime = _clock.realtimeAsDouble + rw.Seconds; }
                    return;
                case WaitForEndOfFrame:
                    co.Kind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.Kind = Coroutine.WaitKind.Fixed;
                    return;
                case CustomYieldInstruction c:
                    co.Kind = Coroutine.WaitKind.Condition;
                    co.Condition = c;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    co.Kind = Coroutine.WaitKind.Other;
                    co.Awaited = other;
                    return;
                default:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
