using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>
/// The handlers of one hub event, called in the order they were added. A handler that throws is logged
/// and the rest still run, so one broken listener never leaves a level completion half done. The list is
/// copied on change and read as it stands, so raising allocates nothing, and a handler added or removed
/// while the event is being raised takes effect from the next raise.
/// </summary>
public abstract class GameEventList
{
    public abstract int Count { get; }

    public abstract void Clear();

    protected static void Report(Exception e) => Log.Exception(e);
}

public abstract class GameEventList<THandler> : GameEventList where THandler : Delegate
{
    private THandler[] _handlers = [];

    protected THandler[] Handlers => _handlers;

    public override int Count => _handlers.Length;

    public void operator +=(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var grown = new THandler[_handlers.Length + 1];
        _handlers.CopyTo(grown, 0);
        grown[^1] = handler;
        _handlers = grown;
    }

    /// <summary>Removes the last added copy of the handler; removing one that is not there does nothing.</summary>
    public void operator -=(THandler handler)
    {
        if (handler is null) return;
        int at = Array.LastIndexOf(_handlers, handler);
        if (at < 0) return;
        var shrunk = new THandler[_handlers.Length - 1];
        Array.Copy(_handlers, 0, shrunk, 0, at);
        Array.Copy(_handlers, at + 1, shrunk, at, shrunk.Length - at);
        _handlers = shrunk;
    }

    public override void Clear() => _handlers = [];
}

public sealed class GameEvent : GameEventList<Action>
{
    public void Invoke()
    {
        foreach (var h in Handlers)
        {
            try { h(); }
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
            try { h(a1); }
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
            try { h(a1, a2); }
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
            try { h(a1, a2, a3, a4); }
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
            try { h(a1, a2, a3, a4, a5, a6); }
            catch (Exception e) { Report(e); }
        }
    }
}
