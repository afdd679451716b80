using System.Collections.Concurrent;
using System.Reflection;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The members of a component class that carry the overlay's marks, looked up once per class.</summary>
public sealed class MarkedMembers
{
    private static readonly ConcurrentDictionary<Type, MarkedMembers> ByType = new();

    /// <summary>Public instance functions marked <see cref="ConsoleFunctionAttribute"/>; one that takes parameters cannot be called from a button and is left out.</summary>
    public MethodInfo[] functions { get; }

    /// <summary>Instance fields, public or not, marked <see cref="ConsoleFieldAttribute"/>.</summary>
    public FieldInfo[] consoleFields { get; }

    /// <summary>Public instance fields marked <see cref="DebugFieldAttribute"/>.</summary>
    public FieldInfo[] debugFields { get; }

    private MarkedMembers(Type t)
    {
        functions = t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.IsDefined(typeof(ConsoleFunctionAttribute), true) && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
            .ToArray();
        consoleFields = t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .Where(f => f.IsDefined(typeof(ConsoleFieldAttribute), true) && !f.IsInitOnly)
            .ToArray();
        debugFields = t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.IsDefined(typeof(DebugFieldAttribute), true))
            .ToArray();
    }

    public static MarkedMembers Of(Type t) => ByType.GetOrAdd(t, static t => new MarkedMembers(t));

    /// <summary>Every live component of the scene, in the order the engine lists them.</summary>
    public static List<Component> LiveComponents() =>
        EngineObject.FindObjectsOfType<Component>().Where(c => !c.IsDestroyed).ToList();
}
