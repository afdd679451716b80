using System.Numerics;

namespace Lanebrawl.Platform.Physics;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider's volume in world space, as the physics step and the queries see it.</summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    public Vector3 Center;

    // Box: unit axes and half sizes along them.
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    // Sphere and capsule; a capsule is the set of points within Radius of the segment P0-P1.
    public float Radius;
    public Vector3 P0, P1;

    public Vector3 Min, Max;

    /// <summary>The thinnest width of the volume, which sets how finely a fast motion is sampled.</summary>
    public float Thickness;

    public static ColliderShape Box(in Matrix4x4 m, Vector3 localCenter, Vector3 localSize)
    {
        Axis(m.M11, m.M12, m.M13, Vector3.UnitX, out var ax, out float sx);
        Axis(m.M21, m.M22, m.M23, Vector3.UnitY, out var ay, out float sy);
        Axis(m.M31, m.M32, m.M33, Vector3.UnitZ, out var az, out float sz);
        var half = Vector3.Abs(localSize) * 0.5f * new Vector3(sx, sy, sz);
        var s = new ColliderShape
        {
            Kind = ShapeKind.Box,
            Center = Vector3.Transform(localCenter, m),
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            Thickness = 2f * MathF.Min(half.X, MathF.Min(half.Y, half.Z)),
        };
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        s.Min = s.Center - ext;
        s.Max = s.Center + ext;
        return s;
    }

    public static ColliderShape Sphere(in Matrix4x4 m, Vector3 localCenter, float radius)
    {
        float scale = MathF.Max(RowLength(m.M11, m.M12, m.M13), MathF.Max(RowLength(m.M21, m.M22, m.M23), RowLength(m.M31, m.M32, m.M33)));
        return Sphere(Vector3.Transform(localCenter, m), MathF.Abs(radius) * scale);
    }

    public static ColliderShape Sphere(Vector3 center, float radius) => Rounded(ShapeKind.Sphere, center, center, center, radius);

    /// <summary>A capsule along local axis 0 (x), 1 (y) or 2 (z); its radius scales with the larger of the other two axes.</summary>
    public static ColliderShape Capsule(in Matrix4x4 m, Vector3 localCenter, float radius, float height, int direction)
    {
        Axis(m.M11, m.M12, m.M13, Vector3.UnitX, out var ax, out float sx);
        Axis(m.M21, m.M22, m.M23, Vector3.UnitY, out var ay, out float sy);
        Axis(m.M31, m.M32, m.M33, Vector3.UnitZ, out var az, out float sz);
        Vector3 axis;
        float along, across;
        switch (direction)
        {
            case 0: axis = ax; along = sx; across = MathF.Max(sy, sz); break;
            case 2: axis = az; along = sz; across = MathF.Max(sx, sy); break;
            default: axis = ay; along = sy; across = MathF.Max(sx, sz); break;
        }
        float r = MathF.Abs(radius) * across;
        float halfSegment = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        var c = Vector3.Transform(localCenter, m);
        return Rounded(ShapeKind.Capsule, c, c - axis * halfSegment, c + axis * halfSegment, r);
    }

    // Spheres and capsules alike: the points within r of the segment p0-p1.
    private static ColliderShape Rounded(ShapeKind kind, Vector3 center, Vector3 p0, Vector3 p1, float r)
    {
        var rr = new Vector3(r);
        return new ColliderShape
        {
            Kind = kind,
            Center = center,
            Radius = r,
            P0 = p0,
            P1 = p1,
            Min = Vector3.Min(p0, p1) - rr,
            Max = Vector3.Max(p0, p1) + rr,
            Thickness = 2f * r,
        };
    }

    public readonly ColliderShape Translated(Vector3 d)
    {
        var s = this;
        s.Center += d;
        s.P0 += d;
        s.P1 += d;
        s.Min += d;
        s.Max += d;
        return s;
    }

    private static void Axis(float x, float y, float z, Vector3 fallback, out Vector3 axis, out float length)
    {
        var v = new Vector3(x, y, z);
        length = v.Length();
        axis = length > 1e-12f ? v / length : fallback;
    }

    private static float RowLength(float x, float y, float z) => MathF.Sqrt(x * x + y * y + z * z);
}
