using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// The handlers of one hub event, called in the order they were added. A handler that throws is logged
/// and the rest still run, so one broken listener never leaves a level completion half done. The list is
/// copied on change and read as it stands, so raising allocates nothing, and a handler added or removed
/// while the event is being raised takes effect from the next raise. A component subscribes with itself
/// as the owner, and its handlers go when it is destroyed: nobody writes the removal by hand.
/// </summary>
public abstract class GameEventList
{
    public abstract int Count { get; }

    public abstract void Clear();

    protected static void Report(Exception e) => Log.Exception(e);
}

public abstract class GameEventList<THandler> : GameEventList where THandler : Delegate
{
    protected readonly struct Entry(THandler handler, Subscription? by)
    {
        public readonly THandler Handler = handler;
        public readonly Subscription? By = by;
    }

    // Each world has its own handlers: the game's one world, or each test's.
    private readonly WorldLocal<Entry[]> _handlers = new(static () => []);

    protected Entry[] Handlers => _handlers.Value;

    public override int Count => Handlers.Length;

    /// <summary>
    /// Adds a handler held by <paramref name="owner"/>: it is called until the owner is destroyed, or
    /// until the returned subscription is ended. An owner already destroyed adds nothing.
    /// </summary>
    public Subscription Subscribe(Component owner, THandler handler) => Add(owner, handler, endsOnDisable: false);

    /// <summary>Like <see cref="Subscribe"/>, but it also ends at the owner's next disable: for OnEnable.</summary>
    public Subscription SubscribeWhileEnabled(Component owner, THandler handler) => Add(owner, handler, endsOnDisable: true);

    private HandlerSubscription Add(Component owner, THandler handler, bool endsOnDisable)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var s = new HandlerSubscription(this, owner, endsOnDisable);
        if (s.IsActive) Append(new Entry(handler, s));
        return s;
    }

    /// <summary>A handler that nothing owns (tests, tools): it stays until the hub is cleared.</summary>
    public void operator +=(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Append(new Entry(handler, null));
    }

    private void Append(Entry entry)
    {
        ref var entries = ref _handlers.Value;
        var grown = new Entry[entries.Length + 1];
        entries.CopyTo(grown, 0);
        grown[^1] = entry;
        entries = grown;
    }

    private void Remove(Subscription by)
    {
        ref var entries = ref _handlers.Value;
        int at = Array.FindIndex(entries, e => ReferenceEquals(e.By, by));
        if (at < 0) return;
        var shrunk = new Entry[entries.Length - 1];
        Array.Copy(entries, 0, shrunk, 0, at);
        Array.Copy(entries, at + 1, shrunk, at, shrunk.Length - at);
        entries = shrunk;
    }

    public override void Clear() => _handlers.Value = [];

    private sealed class HandlerSubscription(GameEventList<THandler> list, Component owner, bool endsOnDisable)
        : Subscription(owner, endsOnDisable)
    {
        protected override void Stop() => list.Remove(this);
    }
}

public sealed class GameEvent : GameEventList<Action>
{
    public void Invoke()
    {
        foreach (var h in Handlers)
        {
            try { h.Handler(); }
            catch (Exception e) { Report(e); }
        }
    }
}

public sealed class GameEvent<T1> : GameEventList<Action<T1>>
{
    public void Invoke(T1 a1)
    {
        foreach (var h in Handlers)
        {
            try { h.Handler(a1); }
            catch (Exception e) { Report(e); }
        }
    }
}

public sealed class GameEvent<T1, T2> : GameEventList<Action<T1, T2>>
{
    public void Invoke(T1 a1, T2 a2)
    {
        foreach (var h in Handlers)
        {
            try { h.Handler(a1, a2); }
            catch (Exception e) { Report(e); }
        }
    }
}

public sealed class GameEvent<T1, T2, T3, T4> : GameEventList<Action<T1, T2, T3, T4>>
{
    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        foreach (var h in Handlers)
        {
            try { h.Handler(a1, a2, a3, a4); }
            catch (Exception e) { Report(e); }
        }
    }
}

public sealed class GameEvent<T1, T2, T3, T4, T5, T6> : GameEventList<Action<T1, T2, T3, T4, T5, T6>>
{
    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        foreach (var h in Handlers)
        {
            try { h.Handler(a1, a2, a3, a4, a5, a6); }
            catch (Exception e) { Report(e); }
        }
    }
}
