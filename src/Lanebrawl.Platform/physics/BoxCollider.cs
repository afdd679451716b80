using System.Numerics;

namespace Lanebrawl.Platform;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.One;

    internal override void ComputeShape(out ColliderShape shape)
    {
        var m = transform.localToWorldMatrix;
        shape = ColliderShape.Box(m, center, size);
    }
}
