using System.Numerics;

namespace Lanebrawl.Platform.Splines;

/// <summary>The path at one fraction of its length, in world space: where it is, which way it runs, its frame and size.</summary>
public struct SplineSample
{
    public Vector3 position;
    public Vector3 forward;
    public Vector3 up;
    public Vector3 right;
    public float size;

    /// <summary>Fraction of the path's length, 0 at its start and 1 at its end.</summary>
    public double percent;

    /// <summary>Looks along <see cref="forward"/> with <see cref="up"/> up.</summary>
    public readonly Quaternion rotation => Rotations.LookRotation(forward, up);

    /// <summary>The point moved sideways (x, right positive) and up (y) in the path's frame.</summary>
    public readonly Vector3 PointAt(Vector2 offset) => position + right * offset.X + up * offset.Y;
}
