using System.Collections;

namespace Lanebrawl.Platform.Scene;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>.
///
/// Lifecycle, in the order the world calls it (a test holds the code to this list):
///  1. Awake       - once, when the component is created on an active object, or when its object is
///                   first activated; a scene load or prefab instance wakes all of its components first,
///                   in hierarchy order, each followed at once by OnEnable if it is active and enabled.
///  2. OnEnable    - each time it becomes active and enabled.
///  3. Start       - once, just before its first Update, in the frame after it was created.
/// Each frame, for live components:
///  4. FixedUpdate - zero or more times, once per physics step due; triggers are raised inside the step,
///                   after bodies move: OnTriggerEnter / OnTriggerExit.
///     (UI pointer events reach their elements before the physics steps)
///  5. Update      - once.
///     (then sequences resumed by "next frame" and by elapsed waits, then delayed calls by name, then tweens)
///  6. LateUpdate  - once, after every Update and sequence.
///  7. OnGUI       - once, the immediate-mode GUI pass, before drawing.
///     (then UI layout, drawing, then end-of-frame waits)
/// On demand:
///  -  OnApplicationPause(bool) - when the app goes to the background (true) and returns (false).
///  -  OnApplicationQuit        - once, before the host shuts down.
/// At the end:
///  8. OnDisable   - each time it stops being active and enabled, and before OnDestroy.
///  9. OnDestroy   - once, at the end of the frame in which Destroy was called, or at a scene load.
/// The subscriptions a component holds end right after its OnDestroy (those made while enabled, after
/// each OnDisable), so a handler of a destroyed component is never called again.
/// Deactivating the object stops the sequences the component owns; delayed calls by name go on.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    // Set by the world.
    internal GameObject? Owner;
    internal bool Awoken;
    internal bool Started;
    internal bool InStartQueue;
    internal bool EnabledCalled;
    internal bool Registered;
    internal ComponentPhases Phases;

    public GameObject gameObject => Owner ?? throw new InvalidOperationException($"Component {GetType().Name} has no object");

    public Transform transform => gameObject.transform;

    public string tag => gameObject.tag;

    /// <summary>Enabled components on active objects take part in the frame.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && Owner is { activeInHierarchy: true } && !IsDestroyed;

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- Sequences ----

    /// <summary>Starts a time-stepped sequence owned by this component; its first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => World.Current.Coroutines.Stop(routine);

    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

    // ---- Delayed calls by method name ----

    /// <summary>Calls the named parameterless method after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after a delay, then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Current.Invokes.Schedule(this, methodName, delay, rate);

    public void CancelInvoke() => World.Current.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Current.Invokes.IsInvoking(this, methodName);

    public bool IsInvoking() => World.Current.Invokes.IsInvoking(this, null);

    // ---- Subscriptions held ----

    private List<Subscription>? _held;

    internal void Hold(Subscription s) => (_held ??= new List<Subscription>(4)).Add(s);

    internal void Release(Subscription s) => _held?.Remove(s);

    /// <summary>Subscriptions this component holds now.</summary>
    public int HeldSubscriptions => _held?.Count ?? 0;

    /// <summary>Ends what this component holds: all of it, or on a disable only what was made while enabled.</summary>
    internal void EndSubscriptions(bool disabling)
    {
        if (_held is null) return;
        // Ending one takes it out of the list; walk from the end so nothing is skipped.
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (i >= _held.Count) continue;
            var s = _held[i];
            if (disabling && !s.EndsOnDisable) continue;
            try { s.End(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
