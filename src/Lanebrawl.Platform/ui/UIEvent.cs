namespace Lanebrawl.Platform.UI;

/// <summary>
/// A list of listeners a control calls. A listener that throws is logged and the rest still run;
/// listeners added or removed during a call take effect from the next call.
/// </summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    protected TListener[] Listeners = [];

    public int listenerCount => Listeners.Length;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new TListener[Listeners.Length + 1];
        Listeners.CopyTo(next, 0);
        next[^1] = listener;
        Listeners = next;
    }

    public void RemoveListener(TListener listener)
    {
        int at = Array.IndexOf(Listeners, listener);
        if (at < 0) return;
        var next = new TListener[Listeners.Length - 1];
        Array.Copy(Listeners, 0, next, 0, at);
        Array.Copy(Listeners, at + 1, next, at, Listeners.Length - at - 1);
        Listeners = next;
    }

    public void RemoveAllListeners() => Listeners = [];
}

public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Listeners)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var l in Listeners)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
