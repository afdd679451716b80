namespace Lanebrawl.Platform.Scene;

/// <summary>
/// Base of everything that lives in a world: objects and their components.
/// A destroyed object compares equal to null and converts to false, so game code can test
/// a stale reference with <c>== null</c> or <c>if (obj)</c>.
/// </summary>
public abstract class EngineObject : ISceneBound
{
    private string _name = "";

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the end-of-frame destruction has been applied.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the Destroy call until the destruction is applied.</summary>
    internal bool PendingDestroy { get; set; }

    public static bool IsNone(EngineObject? o) => o is null || o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool an = IsNone(a), bn = IsNone(b);
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => !IsNone(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => IsDestroyed ? "none" : _name;

    /// <summary>Destroys an object or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? o) => World.Current.Destroy(o, 0f);

    /// <summary>Destroys after a delay in scaled seconds.</summary>
    public static void Destroy(EngineObject? o, float delay) => World.Current.Destroy(o, delay);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? o)
    {
        var go = o as GameObject ?? (o as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.Persistent = true;
    }

    /// <summary>
    /// Copies a live object and everything under it, placed under <paramref name="parent"/> with its own local
    /// pose (without a parent: where the original stands). References inside the copied tree point at the copies.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCopy.Run(original, parent).CopyOf(original);

    /// <summary>Copies a component's whole object, as <see cref="Instantiate(GameObject, Transform?)"/> does, and answers the copied component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        ObjectCopy.Run(original.gameObject, parent).CopyOf(original);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.Current.FindObjectsOfType(list, includeInactive);
        return list;
    }
}
