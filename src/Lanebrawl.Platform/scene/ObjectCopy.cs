using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Lanebrawl.Platform.Scene;

/// <summary>
/// Copies a live object tree as a content file would have built it: names, tags, layers, switches,
/// local poses, and every component with the fields a content file sets. References to objects and
/// components inside the copied tree point at their copies; those outside it, and shared assets
/// (meshes, materials, pictures, design assets, prefabs), stay as they are. Lists, maps and plain
/// data objects are copied, never shared. What the components worked out for themselves is not
/// copied: the copies wake and work it out again, all at once, after every field is set.
/// </summary>
internal sealed class ObjectCopy
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component from, Component to)> _components = new();

    /// <summary>The copy of <paramref name="original"/> or of anything under it.</summary>
    public T CopyOf<T>(T original) where T : class => (T)_map[original];

    public static ObjectCopy Run(GameObject original, Transform? parent)
    {
        if (EngineObject.IsNone(original)) throw new ArgumentException("cannot copy an object that is destroyed", nameof(original));
        var world = parent?.gameObject.world ?? original.world;
        var copy = new ObjectCopy();
        world.BeginBatch();
        GameObject? root = null;
        try
        {
            root = copy.CopyTree(world, original, parent);
            if (parent is null)
                root.transform.SetPositionAndRotation(original.transform.position, original.transform.rotation);
            copy.CopyComponents();
            return copy;
        }
        catch
        {
            if (root is not null) world.DestroyImmediate(root);
            throw;
        }
        finally
        {
            world.EndBatch();
        }
    }

    private GameObject CopyTree(World world, GameObject from, Transform? parent)
    {
        var to = new GameObject(world, from.name) { tag = from.tag, layer = from.layer };
        _map[from] = to;
        _map[from.transform] = to.transform;
        if (parent is not null) to.transform.SetParent(parent, worldPositionStays: false);
        var t = from.transform;
        to.transform.localPosition = t.localPosition;
        to.transform.localRotation = t.localRotation;
        to.transform.localScale = t.localScale;
        foreach (var c in from.ComponentList)
        {
            if (c.IsDestroyed || c.PendingDestroy) continue;
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            _map[c] = made;
            _components.Add((c, made));
        }
        foreach (var child in t.Children)
            if (!child.gameObject.IsDestroyed && !child.gameObject.PendingDestroy) CopyTree(world, child.gameObject, to.transform);
        if (!from.activeSelf) to.SetActive(false);
        return to;
    }

    // Plain values first, on components not yet attached (as a content file sets them); references,
    // once every copy is in its place.
    private void CopyComponents()
    {
        foreach (var (from, to) in _components)
        {
            foreach (var f in ContentFields.For(from.GetType()).All)
                if (f.Copied && IsPlain(f.Type)) f.SetValue(to, f.GetValue(from));
            to.enabled = from.enabled;
        }
        foreach (var (from, to) in _components)
        {
            var owner = (GameObject)_map[from.gameObject];
            owner.AddComponent(to);
        }
        foreach (var (from, to) in _components)
            foreach (var f in ContentFields.For(from.GetType()).All)
                if (f.Copied && !IsPlain(f.Type)) f.SetValue(to, CopyValue(f.GetValue(from)));
    }

    private static bool IsPlain(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Color) || t == typeof(Vector2Int)
        || (Nullable.GetUnderlyingType(t) is { } inner && IsPlain(inner));

    private object? CopyValue(object? value)
    {
        if (value is null) return null;
        var t = value.GetType();
        if (IsPlain(t)) return value;
        if (value is EngineObject or Transform)
        {
            if (value is EngineObject e && e.IsDestroyed) return value;
            return _map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        if (IsShared(value)) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i)), i);
            return copy;
        }
        if (value is IDictionary map)
        {
            var copy = (IDictionary)Activator.CreateInstance(t, nonPublic: true)!;
            foreach (DictionaryEntry entry in map) copy[entry.Key] = CopyValue(entry.Value);
            return copy;
        }
        if (value is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item));
            return copy;
        }
        if (value is Delegate) return null;
        if (t.Assembly == typeof(object).Assembly) return value;
        if (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            // A plain data object (a pool's settings, a row of a table): copied field by field.
            var copy = Activator.CreateInstance(t, nonPublic: true)!;
            foreach (var f in ContentFields.For(t).All) f.SetValue(copy, CopyValue(f.GetValue(value)));
            return copy;
        }
        return value;
    }

    private static bool IsShared(object value) => value is ISharedAsset;
}
