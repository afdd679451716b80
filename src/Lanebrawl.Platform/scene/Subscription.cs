namespace Lanebrawl.Platform.Scene;

/// <summary>
/// A listener held by a component: the world ends it when its owner is destroyed (or, for one made
/// while enabled, at the owner's next disable), right after the owner's own OnDisable or OnDestroy.
/// Its holder may end it sooner. Ending twice does nothing.
/// </summary>
public abstract class Subscription : IDisposable
{
    private Component? _owner;

    /// <summary>
    /// Held by <paramref name="owner"/> from now on. An owner already destroyed holds nothing: the
    /// subscription starts out ended, and the derived class must then not listen at all.
    /// </summary>
    protected Subscription(Component owner, bool endsOnDisable)
    {
        ArgumentNullException.ThrowIfNull(owner);
        EndsOnDisable = endsOnDisable;
        if (owner.IsDestroyed) return;
        _owner = owner;
        IsActive = true;
        owner.Hold(this);
    }

    public bool IsActive { get; private set; }

    /// <summary>Ends at the owner's next disable, not only at its destruction.</summary>
    public bool EndsOnDisable { get; }

    public void End()
    {
        if (!IsActive) return;
        IsActive = false;
        _owner?.Release(this);
        _owner = null;
        Stop();
    }

    public void Dispose() => End();

    /// <summary>Stops listening; called once.</summary>
    protected abstract void Stop();
}
