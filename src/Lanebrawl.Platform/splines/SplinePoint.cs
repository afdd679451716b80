using System.Numerics;

namespace Lanebrawl.Platform.Splines;

/// <summary>
/// A control point of a <see cref="SplinePath"/>, in the path object's local space.
/// <paramref name="normal"/> is the road's up at this point (zero means the object's up);
/// <paramref name="size"/> scales the width of the path's mesh here.
/// </summary>
public readonly record struct SplinePoint(Vector3 position, Vector3 normal, float size)
{
    public SplinePoint(Vector3 position) : this(position, Vector3.UnitY, 1f) { }

    public SplinePoint(float x, float y, float z) : this(new Vector3(x, y, z)) { }
}
