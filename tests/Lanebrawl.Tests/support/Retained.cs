using System.Collections.Concurrent;
using System.Reflection;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The bytes a world holds on to: every object reachable from it (its objects and components, what they
/// point to, the values it keeps in place of statics), sized from their fields. Unlike the process's heap,
/// it does not move with what other tests beside it allocate or with when the collector last ran. Weak
/// references, types, reflection data and the test runner's own objects are not followed.
/// </summary>
internal static class Retained
{
    private const int Header = 16, ArrayHeader = 24, Pointer = 8;

    /// <summary>A class's size on the heap and its fields that lead to other objects.</summary>
    private sealed record Layout(long Size, FieldInfo[] Leading, bool[] Inline);

    private static readonly ConcurrentDictionary<Type, Layout> Layouts = new();
    private static readonly ConcurrentDictionary<Type, long> InlineSizes = new();
    private static readonly ConcurrentDictionary<Type, bool> Leads = new();

    public static long Bytes(World world)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        long bytes = 0;
        pending.Push(world);
        while (pending.TryPop(out var o))
        {
            if (!seen.Add(o) || !Followed(o)) continue;
            bytes += SizeOf(o);
            if (o is Array array) Elements(array, pending);
            else Fields(o, o.GetType(), pending);
        }
        return bytes;
    }

    // A hook of the test on the world leads to the test runner's own state (its test cases, its messages),
    // which grows with the classes that run beside this one: that is not the world's.
    private static bool Followed(object o) =>
        o is not (MemberInfo or Assembly or Module or ParameterInfo or Thread or WeakReference or Pointer)
        && !OfTheRunner.GetOrAdd(o.GetType(), static t => IsRunnerAssembly(t.Assembly.GetName().Name ?? ""));

    private static readonly ConcurrentDictionary<Type, bool> OfTheRunner = new();

    private static bool IsRunnerAssembly(string name) =>
        name.StartsWith("xunit", StringComparison.OrdinalIgnoreCase)
        || name.StartsWith("Microsoft.VisualStudio.TestPlatform", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.TestPlatform", StringComparison.Ordinal)
        || name.StartsWith("testhost", StringComparison.OrdinalIgnoreCase);

    private static long SizeOf(object o) => o switch
    {
        string s => Align(22 + 2L * s.Length),
        Array a => Align(ArrayHeader + a.LongLength * InlineSize(a.GetType().GetElementType()!)),
        _ => LayoutOf(o.GetType()).Size,
    };

    private static void Fields(object holder, Type type, Stack<object> pending)
    {
        var layout = LayoutOf(type);
        for (int i = 0; i < layout.Leading.Length; i++)
        {
            var value = layout.Leading[i].GetValue(holder);
            if (value is null) continue;
            // A struct held in place: its own fields lead on, it is not an object of its own.
            if (layout.Inline[i]) Fields(value, value.GetType(), pending);
            else pending.Push(value);
        }
    }

    private static void Elements(Array array, Stack<object> pending)
    {
        var element = array.GetType().GetElementType()!;
        if (!LeadsOn(element)) return;
        if (!element.IsValueType)
        {
            foreach (var item in (object?[])array)
                if (item is not null) pending.Push(item);
            return;
        }
        foreach (var item in array)
            if (item is not null) Fields(item, item.GetType(), pending);
    }

    private static Layout LayoutOf(Type type) => Layouts.GetOrAdd(type, static t =>
    {
        var fields = InstanceFields(t).ToArray();
        long size = fields.Sum(f => InlineSize(f.FieldType));
        var leading = fields.Where(f => LeadsOn(f.FieldType)).ToArray();
        return new Layout(t.IsValueType ? size : Align(Header + size), leading, leading.Select(f => f.FieldType.IsValueType).ToArray());
    });

    private static IEnumerable<FieldInfo> InstanceFields(Type t)
    {
        for (var at = t; at is not null; at = at.BaseType)
            foreach (var f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>What a value of the type takes where it is held: a reference, or a struct's own fields.</summary>
    private static long InlineSize(Type t) => InlineSizes.GetOrAdd(t, static t =>
    {
        if (!t.IsValueType || t.IsPointer || t.IsFunctionPointer) return Pointer;
        if (t.IsPrimitive || t.IsEnum) return t == typeof(bool) || t == typeof(byte) || t == typeof(sbyte) ? 1
            : t == typeof(short) || t == typeof(ushort) || t == typeof(char) ? 2
            : t == typeof(long) || t == typeof(ulong) || t == typeof(double) || t == typeof(nint) || t == typeof(nuint) ? 8
            : t.IsEnum ? InlineSize(Enum.GetUnderlyingType(t)) : 4;
        return Math.Max(1, InstanceFields(t).Sum(f => InlineSize(f.FieldType)));
    });

    /// <summary>Whether a value of the type can point to another object.</summary>
    private static bool LeadsOn(Type t) => Leads.GetOrAdd(t, static t =>
    {
        if (t.IsPointer || t.IsFunctionPointer || t == typeof(nint) || t == typeof(nuint)) return false;
        if (!t.IsValueType) return true;
        if (t.IsPrimitive || t.IsEnum) return false;
        // A struct that holds itself cannot exist, so this ends.
        return InstanceFields(t).Any(f => LeadsOn(f.FieldType));
    });

    private static long Align(long bytes) => (bytes + 7) & ~7L;
}
