/*
 * Works out by reflection which per-frame callbacks a component class implements itself and packs
 * the answer into a bit mask. For computes the mask on the first request for a type and answers
 * from a concurrent cache afterwards; GameObject.AddComponent stores it on the component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lanebrawl.Platform.Scene;

/// <summary>Which per-frame callbacks a component type overrides, so the world skips the rest.</summary>
[Flags]
internal enum ComponentPhases
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Gui = 8,
    Pause = 16,
    Triggers = 32,
}

internal static class ComponentPhaseCache
{
    private static readonly ConcurrentDictionary<Type, ComponentPhases> Cache = new();

    public static ComponentPhases For(Type t) => Cache.GetOrAdd(t, Compute);

    private static ComponentPhases Compute(Type t)
    {
        var p = ComponentPhases.None;
        if (Overrides(t, "Update")) p |= ComponentPhases.Update;
        if (Overrides(t, "LateUpdate")) p |= ComponentPhases.LateUpdate;
        if (Overrides(t, "FixedUpdate")) p |= ComponentPhases.FixedUpdate;
        if (Overrides(t, "OnGUI")) p |= ComponentPhases.Gui;
        // A set bit here, as for triggers below, means at least one of the two callbacks is
        // overridden.
        if (Overrides(t, "OnApplicationPause") || Overrides(t, "OnApplicationQuit")) p |= ComponentPhases.Pause;
        if (Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerExit")) p |= ComponentPhases.Triggers;
        return p;
    }

    private static bool Overrides(Type t, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var m = t.GetMethod(method, flags);
        // A callback that is only inherited reports Component as its declaring type; an override
        // reports the class that made it.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
