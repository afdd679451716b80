using System.Collections.Concurrent;
using System.Reflection;

namespace Lanebrawl.Platform.Animation;

/// <summary>
/// Delivers a clip's calls by method name to the enabled components of an object. Each component
/// type's method is looked up once and kept as a direct call; a type without the method is skipped.
/// </summary>
internal static class AnimationEventDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Calls = new();
    private static readonly MethodInfo MakeCall = typeof(AnimationEventDispatch).GetMethod(nameof(Call), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Send(GameObject target, string method)
    {
        var list = target.ComponentList;
        // By index: a receiver may add components to its object.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.enabled) continue;
            var call = Find(c.GetType(), method);
            if (call is null) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static Action<Component>? Find(Type type, string method)
    {
        if (Calls.TryGetValue((type, method), out var call)) return call;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? found = null;
        for (var t = type; found is null && t is not null && t != typeof(Component); t = t.BaseType)
            found = t.GetMethod(method, flags, Type.EmptyTypes);
        if (found is not null && found.ReturnType == typeof(void))
            call = (Action<Component>)MakeCall.MakeGenericMethod(found.DeclaringType!).Invoke(null, [found])!;
        Calls[(type, method)] = call;
        return call;
    }

    private static Action<Component> Call<T>(MethodInfo method) where T : Component
    {
        var direct = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return c => direct((T)c);
    }
}
