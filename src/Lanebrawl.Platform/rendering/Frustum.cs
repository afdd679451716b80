using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// What a perspective camera can see: the box between its near and far planes and its four sides.
/// A world box wholly outside one of the six is not drawn.
/// </summary>
internal readonly struct Frustum
{
    // Planes as inward normals through the camera's position, and the near and far distances along its forward.
    private readonly Vector3 _position, _forward, _left, _right, _top, _bottom;
    private readonly float _near, _far;

    public Frustum(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        _position = position;
        _near = near;
        _far = far;
        float ty = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Rotations.Deg2Rad * 0.5f), tx = ty * aspect;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _left = Vector3.Normalize(Vector3.Transform(new Vector3(1, 0, tx), rotation));
        _right = Vector3.Normalize(Vector3.Transform(new Vector3(-1, 0, tx), rotation));
        _bottom = Vector3.Normalize(Vector3.Transform(new Vector3(0, 1, ty), rotation));
        _top = Vector3.Normalize(Vector3.Transform(new Vector3(0, -1, ty), rotation));
    }

    /// <summary>Whether any of the box (centre and half sizes, world axes) may be seen.</summary>
    public bool Sees(Vector3 center, Vector3 extents)
    {
        var d = center - _position;
        float along = Vector3.Dot(_forward, d), reach = Reach(_forward, extents);
        if (along + reach < _near || along - reach > _far) return false;
        return Inside(_left, d, extents) && Inside(_right, d, extents) && Inside(_top, d, extents) && Inside(_bottom, d, extents);
    }

    private static bool Inside(Vector3 normal, Vector3 d, Vector3 extents) => Vector3.Dot(normal, d) + Reach(normal, extents) >= 0f;

    private static float Reach(Vector3 n, Vector3 e) => MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
}
