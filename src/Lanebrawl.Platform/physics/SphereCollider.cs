using System.Numerics;

namespace Lanebrawl.Platform;

/// <summary>A ball around <see cref="center"/>, in the object's local space; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    internal override void ComputeShape(out ColliderShape shape)
    {
        var m = transform.localToWorldMatrix;
        shape = ColliderShape.Sphere(m, center, radius);
    }
}
