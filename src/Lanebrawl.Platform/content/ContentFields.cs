using System.Collections.Concurrent;
using System.Reflection;

namespace Lanebrawl.Platform.Content;

/// <summary>
/// The fields of a type that content files set: public instance fields and private ones marked
/// [SerializeField], from the base class down, leaving out [NonSerialized] and read-only fields.
/// The engine's own components are set through their public properties too (colliders, bodies).
/// </summary>
internal sealed class ContentFields
{
    private static readonly ConcurrentDictionary<Type, ContentFields> Cache = new();
    private static readonly NullabilityInfoContext Nullability = new();

    private readonly Dictionary<string, ContentField> _byName = new(StringComparer.Ordinal);

    private ContentFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var ordered = new List<ContentField>();
        foreach (var t in chain)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                NullabilityInfo nullability;
                lock (Nullability) nullability = Nullability.Create(f);
                var field = new ContentField(f.Name, f.FieldType, f.GetValue, f.SetValue, nullability, Copied: true);
                // A field hidden by a derived one of the same name is the derived one's.
                _byName[f.Name] = field;
                ordered.Add(field);
            }
            if (t.Assembly != typeof(ContentFields).Assembly || !typeof(Component).IsAssignableFrom(t)) continue;
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                if (_byName.ContainsKey(p.Name)) continue;
                NullabilityInfo nullability;
                lock (Nullability) nullability = Nullability.Create(p);
                var prop = new ContentField(p.Name, p.PropertyType, p.GetValue, p.SetValue, nullability,
                    Copied: !p.IsDefined(typeof(NotCopiedAttribute)));
                _byName[p.Name] = prop;
                ordered.Add(prop);
            }
        }
        All = ordered.Where(f => _byName[f.Name] == f).ToArray();
    }

    public static ContentFields For(Type type) => Cache.GetOrAdd(type, static t => new ContentFields(t));

    public IReadOnlyList<ContentField> All { get; }

    public ContentField? Find(string name) => _byName.GetValueOrDefault(name);

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(Component) || t == typeof(EngineObject) || t == typeof(DataAsset);
}

/// <param name="Copied">Whether a copy of a live object takes it (a view of other state is not taken: the copy takes that state).</param>
internal sealed record ContentField(string Name, Type Type, Func<object?, object?> GetValue, Action<object?, object?> SetValue,
    NullabilityInfo Nullability, bool Copied);

/// <summary>A property that reads or reshapes other state: a copy of its object takes that state, not the property.</summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class NotCopiedAttribute : Attribute;
