using System.Collections;

namespace Lanebrawl.Platform.Scene;

/// <summary>Handle of a running time-stepped sequence.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Component? Owner;
    internal WaitKind Kind;
    internal double WakeTime;
    internal int ReadyFrame;
    internal CustomYieldInstruction? Condition;
    internal Coroutine? Awaited;

    /// <summary>True once the sequence has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        Scaled,
        Realtime,
        Condition,
        EndOfFrame,
        Fixed,
        Other,
    }
}
