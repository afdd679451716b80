/*
 * Ties components, a transform and an active switch to one world. The constructor registers the
 * object there, AddComponent attaches a component and reports it to the world, and SetActive has
 * the world refresh the active state. The GetComponent family searches the component list, down
 * through the transform's children or up through its parents, and passes over destroyed
 * components. The static finders ask the current world, which need not be the one a given object
 * was created in.
 */
namespace Lanebrawl.Platform.Scene;

/// <summary>An object in the world: a transform, a tag, a layer, an active switch and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;
    private int _layer;

    public Transform transform { get; }

    public string tag { get; set; } = "Untagged";

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Each collider holds its own copy of the layer, so the chain on this transform is
            // walked to hand out the new value and report the change. Child objects keep their own
            // layers.
            for (var c = transform.FirstCollider; c is not null; c = c.NextOnTransform)
            {
                c.Layer = value;
                c.Changed();
            }
        }
    }

    /// <summary>Survives scene loads (roots only; set through DontDestroyOnLoad).</summary>
    public bool Persistent { get; internal set; }

    public World world { get; internal set; }

    public GameObject(string name = "GameObject") : this(World.Current, name) { }

    public GameObject(World world, string name)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
        world.Register(this);
    }

    public bool activeSelf => _activeSelf;

    // Kept by the world as switches and parents change, so per-frame tests cost nothing.
    internal bool HierarchyActive;

    /// <summary>
    /// The destroyed test makes this false for a destroyed object whatever the cached flag still
    /// says.
    /// </summary>
    public bool activeInHierarchy => HierarchyActive && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        world.RefreshActive(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // The type must also have a public parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (used by loaders that set fields first).</summary>
    public Component AddComponent(Component c)
    {
        if (c.Owner is not null) throw new InvalidOperationException("component already attached");
        // Owner, Phases and the list entry are set before the world is told, so callbacks it runs
        // from there can already use gameObject and find this component.
        c.Owner = this;
        c.Phases = ComponentPhaseCache.For(c.GetType());
        ComponentList.Add(c);
        world.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// T may be an interface or a base class; the first match in order of attachment wins. A
    /// component whose destruction is still pending is found too.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the result is null despite its non-nullable type, so callers must test the
        // answer first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Searches depth first: this object's own components, then each child's whole subtree before
    /// the next child. Without includeInactive, an inactive object hides everything below it.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Emptied first, so a caller can reuse one list without old results staying in it.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root. There is no active test, so components on
    /// inactive objects count.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or a path "A/B/C" from a root.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindGameObjectsWithTag(tag);
}
