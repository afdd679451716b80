namespace Lanebrawl.Platform.Storage;

/// <summary>
/// A value each world keeps its own of: what a game of one world would hold in a static field. The running
/// game has one world, so it sees one value; tests each make a world, so they never see each other's. Used
/// on a thread where no world runs (the program's start, a tool, a test's set-up), it is that thread's value
/// outside any world, and the next world made on the thread takes it over. A thread started by code of a
/// world (a worker that logs) reads that world's.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly int _slot = WorldLocals.NewSlot();
    private readonly Func<T>? _initial;

    /// <param name="initial">Makes a world's first value; the type's default without it.</param>
    public WorldLocal(Func<T>? initial = null) => _initial = initial;

    /// <summary>The current world's value.</summary>
    public ref T Value => ref WorldLocals.Current.Cell(_slot, _initial).Value;

}

/// <summary>The values of <see cref="WorldLocal{T}"/>s that one world holds.</summary>
public sealed class WorldLocals
{
    private static int _slots;

    // The values of the world running on this thread; of the world whose code started this thread or
    // task (a worker that logs); and what is set on this thread while no world runs on it.
    [ThreadStatic] private static WorldLocals? _here;
    private static readonly AsyncLocal<WorldLocals?> Flowing = new();
    [ThreadStatic] private static WorldLocals? _outside;

    private readonly object _gate = new();
    private object?[] _cells = new object?[128];

    internal static WorldLocals Current => _here ?? Flowing.Value ?? (_outside ??= new WorldLocals());

    /// <summary>The world's values are read on this thread from now on (and, when they flow, on the threads its code starts).</summary>
    internal static void Enter(WorldLocals? locals, bool flows)
    {
        _here = locals;
        // Unchanged in a steady frame, so it is not written (a write allocates).
        if (flows && !ReferenceEquals(Flowing.Value, locals)) Flowing.Value = locals;
    }

    /// <summary>Reads the given world's values on this thread until disposed: a callback of the world's that comes on a thread of its own.</summary>
    internal static Visiting Visit(WorldLocals locals)
    {
        var was = _here;
        _here = locals;
        return new Visiting(was);
    }

    internal readonly struct Visiting(WorldLocals? was) : IDisposable
    {
        public void Dispose() => _here = was;
    }

    internal static void Leave(WorldLocals locals)
    {
        if (ReferenceEquals(_here, locals)) _here = null;
        if (ReferenceEquals(Flowing.Value, locals)) Flowing.Value = null;
    }

    /// <summary>What was set on this thread outside any world, for a new world to keep; the thread starts afresh.</summary>
    internal static WorldLocals TakeThreadOutside()
    {
        var taken = _outside ?? new WorldLocals();
        _outside = null;
        return taken;
    }

    /// <summary>Forgets every world's values on this thread and what was set on it outside any world.</summary>
    internal static void ForgetThread()
    {
        _here = null;
        _outside = null;
        Flowing.Value = null;
    }

    internal static int NewSlot() => Interlocked.Increment(ref _slots) - 1;

    internal sealed class Box<T>(T value)
    {
        public T Value = value;
    }

    internal Box<T> Cell<T>(int slot, Func<T>? initial)
    {
        var cells = Volatile.Read(ref _cells);
        if (slot < cells.Length && Volatile.Read(ref cells[slot]) is Box<T> box) return box;
        // Made outside the lock: a first value may itself read another of the world's values.
        var fresh = new Box<T>(initial is null ? default! : initial());
        lock (_gate)
        {
            cells = _cells;
            if (slot < cells.Length && cells[slot] is Box<T> made) return made;
            // A world may be read on two threads at once (the window opening while the world boots on a
            // worker): a reader without the lock sees the old array or the new one, each whole.
            if (slot >= cells.Length)
            {
                var grown = new object?[Math.Max(slot + 1, cells.Length * 2)];
                cells.CopyTo(grown, 0);
                cells = grown;
            }
            Volatile.Write(ref cells[slot], fresh);
            Volatile.Write(ref _cells, cells);
            return fresh;
        }
    }
}
