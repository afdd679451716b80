namespace Lanebrawl.Core;

/// <summary>Remapping and curve helpers shared by gameplay and screens.</summary>
public static class StaticMath
{
    /// <summary>Maps <paramref name="value"/> from [from1, to1] onto [from2, to2], without clamping.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        from2 + (value - from1) / (to1 - from1) * (to2 - from2);

    /// <summary>
    /// <see cref="Remap"/>, kept inside the output range whichever way it runs: a descending range
    /// (from2 greater than to2) clamps between to2 and from2 rather than snapping to its ends.
    /// </summary>
    public static float RemapClamped(float value, float from1, float to1, float from2, float to2)
    {
        // A zero-width input range would divide by zero: the value has either reached it or not.
        if (from1 == to1) return value >= to1 ? to2 : from2;
        float r = Remap(value, from1, to1, from2, to2);
        float low = MathF.Min(from2, to2), high = MathF.Max(from2, to2);
        if (r < low) return low;
        if (r > high) return high;
        return r;
    }

    /// <summary>Clamps into [min, max]; when the limits cross, the lower limit wins.</summary>
    public static float ClampLowerWins(float value, float min, float max) => MathF.Max(min, MathF.Min(value, max));

    /// <summary>The point at <paramref name="t"/> on the quadratic curve from a through b to c; t is not clamped.</summary>
    public static float QuadraticCurve(float a, float b, float c, float t) =>
        Lerp(Lerp(a, b, t), Lerp(b, c, t), t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
