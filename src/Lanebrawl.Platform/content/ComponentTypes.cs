using System.Collections.Concurrent;
using System.Reflection;

namespace Lanebrawl.Platform.Content;

/// <summary>
/// The component types that content files may name, by class name. A file can only build what
/// was registered here; a type is never looked up from an arbitrary name. Types are the same in every
/// world, so the list is the process's, and worlds on other threads may register at the same time.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);

    /// <summary>Registers every concrete component class of an assembly.</summary>
    public static void Register(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (IsBuildable(t)) Register(t);
    }

    public static void Register(Type type)
    {
        if (!IsBuildable(type)) throw new ArgumentException($"{type.FullName} is not a concrete component class with a parameterless constructor");
        var known = ByName.GetOrAdd(type.Name, type);
        if (known != type)
            throw new InvalidOperationException($"two component classes are named {type.Name}: {known.FullName} and {type.FullName}");
    }

    public static bool TryResolve(string name, out Type type) => ByName.TryGetValue(name, out type!);

    public static bool IsRegistered(Type type) => ByName.TryGetValue(type.Name, out var known) && known == type;

    private static bool IsBuildable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && t is { IsAbstract: false, ContainsGenericParameters: false }
        && t.GetConstructor(Type.EmptyTypes) is not null;
}
