namespace Lanebrawl.Platform.Scene;

/// <summary>
/// Everything that lives in one running game: objects, their components, the clock, sequences,
/// delayed calls, input, physics and scene loading. Lists that the frame walks change only at
/// safe points, so no loop sees its list change under it.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? _current;

    private readonly List<Transform> _roots = new();
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _live = new();
    private readonly List<Component> _pendingLive = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _guiUsers = new();
    private readonly List<Component> _pauseListeners = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject target, double due)> _delayedDestroys = new();
    private readonly List<Component> _batchAwake = new();
    private int _batchDepth;
    private bool _listsDirty;
    private double _fixedAccumulator;

    /// <summary>A world that takes over what was set on this thread while no world ran on it (the program's start, a test's set-up).</summary>
    public World() : this(WorldLocals.TakeThreadOutside(), scratch: false) { }

    private World(WorldLocals locals, bool scratch)
    {
        Locals = locals;
        _scratch = scratch;
        Clock = new Clock();
        Coroutines = new CoroutineScheduler(Clock);
        Invokes = new InvokeScheduler(Clock);
        MainLoop = new MainLoop(Clock);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Screen = new ScreenInfo();
        UI = new UISystem(this);
        WallClock = new WallClock(Clock);
    }

    /// <summary>The world that static facades (Time, Input, Find...) read. Set by the host.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("no world is running");
        set
        {
            _current = value;
            WorldLocals.Enter(value?.Locals, flows: value is { _scratch: false });
        }
    }

    public static bool HasCurrent => _current is not null;

    /// <summary>Ends the world's turn on this thread, if it has it: what runs on the thread next reads nothing of it.</summary>
    public static void Leave(World? world)
    {
        if (ReferenceEquals(_current, world)) _current = null;
        if (world is not null) WorldLocals.Leave(world.Locals);
    }

    /// <summary>
    /// Starts the thread afresh: no world runs on it, and nothing set on it outside a world is left for the
    /// next one (what a test runner does before each test, whatever the last one left).
    /// </summary>
    public static void ForgetThread()
    {
        _current = null;
        WorldLocals.ForgetThread();
    }

    /// <summary>The world running on this thread, if any.</summary>
    public static World? CurrentOrNull => _current;

    /// <summary>
    /// A world to build objects in before they move into the current one: what it reads and writes of the
    /// game's own state (the loaded content, the singletons) is the current world's.
    /// </summary>
    internal static World Scratch() => new(WorldLocals.Current, scratch: true);

    private readonly bool _scratch;

    /// <summary>What this world keeps in place of statics (see <see cref="WorldLocal{T}"/>).</summary>
    public WorldLocals Locals { get; }

    public Clock Clock { get; }

    /// <summary>The local date and time; tests and the developer tools may set it.</summary>
    public WallClock WallClock { get; }
    public CoroutineScheduler Coroutines { get; }
    public InvokeScheduler Invokes { get; }
    public MainLoop MainLoop { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public RenderRegistry Rendering { get; } = new();

    /// <summary>UI layout and pointer events: presses, clicks, drags and scrolls reach the UI element under the pointer.</summary>
    public UISystem UI { get; }

    /// <summary>Builds asked for ahead of their use, stepped at the end of each frame that has time to spare.</summary>
    public AheadBuilds Ahead { get; } = new();

    /// <summary>Value tweens, stepped once a frame after the delayed calls.</summary>
    public TweenManager Tweens { get; } = new();

    /// <summary>Physics, when a scene needs it: stepped on the fixed step, raises triggers.</summary>
    public IPhysicsStep? Physics { get; set; }

    /// <summary>Called after the GUI pass to draw the frame; none in a silent headless run.</summary>
    public Action<World>? Draw { get; set; }

    public IReadOnlyList<Transform> Roots => _roots;

    /// <summary>Objects alive in the world (destroyed ones are gone at the end of their frame).</summary>
    public int ObjectCount => _objects.Count;

    /// <summary>Components on live objects; the frame's own lists drop destroyed ones only at their next safe point.</summary>
    public int ComponentCount
    {
        get
        {
            int n = 0;
            foreach (var go in _objects) n += go.ComponentList.Count;
            return n;
        }
    }

    public bool IsPaused { get; private set; }

    /// <summary>Changes whenever an object is given another parent: what caches of an object's ancestors compare.</summary>
    internal int HierarchyVersion { get; set; }

    // ---- Registration ----

    internal void Register(GameObject go)
    {
        _objects.Add(go);
        _roots.Add(go.transform);
        go.HierarchyActive = true;
    }

    internal void AddRoot(Transform t) => _roots.Add(t);

    internal void RemoveRoot(Transform t) => _roots.Remove(t);

    internal int RootIndex(Transform t) => _roots.IndexOf(t);

    /// <summary>Inside a batch (a scene load or a prefab instance) wakes wait until the batch ends.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch");
        if (--_batchDepth > 0) return;
        if (_batchAwake.Count == 0) return;
        // Wake in hierarchy order: each object's components, then its children. Only the branches that hold
        // what the batch made are walked, so a prefab built into a full scene costs its own size.
        var batch = _batchAwake.ToArray();
        _batchAwake.Clear();
        var pending = new HashSet<Component>(batch, ReferenceEqualityComparer.Instance);
        var branches = new HashSet<Transform>(ReferenceEqualityComparer.Instance);
        foreach (var c in batch)
            for (var t = c.Owner?.transform; t is not null && branches.Add(t); t = t.parent) { }
        var order = new List<Component>(batch.Length);
        foreach (var root in _roots.ToArray())
            if (branches.Contains(root)) CollectHierarchyOrder(root, pending, branches, order);
        // What left the hierarchy meanwhile wakes after, in the order it was added.
        foreach (var c in batch) if (pending.Remove(c)) order.Add(c);
        foreach (var c in order) WakeIfActive(c);
    }

    private static void CollectHierarchyOrder(Transform t, HashSet<Component> pending, HashSet<Transform> branches, List<Component> order)
    {
        foreach (var c in t.gameObject.ComponentList)
            if (pending.Remove(c)) order.Add(c);
        foreach (var child in t.Children)
            if (branches.Contains(child)) CollectHierarchyOrder(child, pending, branches, order);
    }

    /// <summary>
    /// Takes in every object of a world that never ran (built ahead by <see cref="ObjectTreeBuild.Stage"/>),
    /// as a build here would have left them: new roots after the ones standing, or the last children of
    /// <paramref name="parent"/> (their own places taken as local), their components waking with this
    /// world's batch. The other world is left empty.
    /// </summary>
    internal void Adopt(World staged, Transform? parent = null)
    {
        if (staged._startQueue.Count > 0 || staged._live.Count > 0)
            throw new InvalidOperationException("only a world that never ran can be taken in");
        BeginBatch();
        try
        {
            foreach (var go in staged._objects)
            {
                go.world = this;
                _objects.Add(go);
            }
            var roots = staged._roots.ToArray();
            _roots.AddRange(roots);
            foreach (var c in staged._batchAwake) OnComponentAdded(c);
            // Caches of ancestors compare against this count: none kept in the other world may pass here.
            HierarchyVersion = Math.Max(HierarchyVersion, staged.HierarchyVersion) + 1;
            if (parent is not null)
                foreach (var root in roots) root.SetParent(parent, worldPositionStays: false);
        }
        finally
        {
            staged._objects.Clear();
            staged._roots.Clear();
            staged._batchAwake.Clear();
            staged._pendingLive.Clear();
            EndBatch();
        }
    }

    internal void OnComponentAdded(Component c)
    {
        _pendingLive.Add(c);
        _listsDirty = true;
        if (_batchDepth > 0) _batchAwake.Add(c);
        else WakeIfActive(c);
    }

    private void WakeIfActive(Component c)
    {
        if (c.IsDestroyed || c.PendingDestroy || c.Owner is null || !c.Owner.activeInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake());
        }
        if (c.enabled && !c.EnabledCalled && c.Owner.activeInHierarchy && !c.IsDestroyed)
        {
            c.EnabledCalled = true;
            QueueStart(c);
            Guard(c, static x => x.OnEnable());
        }
    }

    // Only what is switched on waits for its Start: a pool of a thousand hidden copies costs no frame anything.
    private void QueueStart(Component c)
    {
        if (c.Started || c.InStartQueue) return;
        c.InStartQueue = true;
        _startQueue.Add(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || c.Owner is null || !c.Owner.activeInHierarchy || !c.Awoken) return;
        if (c.enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            QueueStart(c);
            Guard(c, static x => x.OnEnable());
        }
        else if (!c.enabled && c.EnabledCalled)
        {
            Disable(c);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below an object whose switch or parent changed.</summary>
    internal void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        bool was = go.HierarchyActive;
        Propagate(go.transform, parent is null || parent.gameObject.activeInHierarchy);
        // The whole hierarchy is switched on before the first of it wakes, so an Awake finds its children.
        if (!was && go.HierarchyActive && _batchDepth == 0) WakeTree(go.transform);
    }

    private void WakeTree(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        foreach (var c in t.gameObject.ComponentList.ToArray()) WakeIfActive(c);
        foreach (var child in t.Children.ToArray()) WakeTree(child);
    }

    private void Propagate(Transform t, bool parentActive)
    {
        var go = t.gameObject;
        bool active = parentActive && go.activeSelf;
        if (go.HierarchyActive == active) return;
        go.HierarchyActive = active;
        if (!active)
        {
            Coroutines.StopAllOf(go);
            foreach (var c in go.ComponentList.ToArray())
            {
                if (c.EnabledCalled) Disable(c);
            }
        }
        foreach (var child in t.Children.ToArray()) Propagate(child, active);
    }

    private static void Disable(Component c)
    {
        c.EnabledCalled = false;
        Guard(c, static x => x.OnDisable());
        c.EndSubscriptions(disabling: true);
    }

    // ---- Destruction ----

    internal void Destroy(EngineObject? o, float delay)
    {
        if (EngineObject.IsNone(o) || o!.PendingDestroy) return;
        if (delay > 0)
        {
            _delayedDestroys.Add((o, Clock.timeAsDouble + delay));
            return;
        }
        o.PendingDestroy = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Destroys at once, outside the frame (scene loads, host shutdown, tests).</summary>
    public void DestroyImmediate(EngineObject o)
    {
        if (EngineObject.IsNone(o)) return;
        if (o is GameObject go) DestroyObject(go);
        else if (o is Component c) DestroyComponent(c);
        DropDestroyedObjects();
    }

    private void ApplyDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (Clock.timeAsDouble + 1e-9 < due) continue;
            _delayedDestroys.RemoveAt(i);
            Destroy(target, 0);
        }
        // OnDestroy handlers may destroy more; loop until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.IsDestroyed) continue;
            if (o is GameObject go) DestroyObject(go);
            else if (o is Component c) DestroyComponent(c);
        }
        _destroyQueue.Clear();
        DropDestroyedObjects();
    }

    // Destroyed objects leave the list in one pass: removing each from thousands one by one made
    // a fighter's hundred pieces cost milliseconds.
    private int _destroyedListed;

    private void DropDestroyedObjects()
    {
        if (_destroyedListed == 0) return;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _destroyedListed = 0;
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.PendingDestroy = true;
        foreach (var child in go.transform.Children.ToArray()) DestroyObject(child.gameObject);
        foreach (var c in go.ComponentList.ToArray()) DestroyComponent(c);
        var parent = go.transform.parent;
        if (parent is not null) parent.DetachChild(go.transform);
        else _roots.Remove(go.transform);
        go.transform.ClearParentForDestroy();
        go.HierarchyActive = false;
        go.IsDestroyed = true;
        _destroyedListed++;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.PendingDestroy = true;
        if (c.EnabledCalled) Disable(c);
        if (c.Awoken) Guard(c, static x => x.OnDestroy());
        c.EndSubscriptions(disabling: false);
        Coroutines.StopAll(c);
        Invokes.Cancel(c, null);
        c.IsDestroyed = true;
        c.Owner?.ComponentList.Remove(c);
        _listsDirty = true;
    }

    // ---- Queries ----

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    internal GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var r in _roots)
            {
                if (r.name != rootName) continue;
                var t = slash < 0 ? r : r.Find(trimmed[(slash + 1)..]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in _objects)
            if (go.name == nameOrPath && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
            if (go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (go.tag == tag && go.activeInHierarchy) list.Add(go);
        return list.ToArray();
    }

    /// <summary>Every live object, for loaders, the renderer and leak checks.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    internal static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e); }
    }
}
