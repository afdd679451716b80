using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; SettingsChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; SettingsChanged(); }
    }

    internal override void ComputeShape(out ColliderShape shape)
    {
        var m = transform.localToWorldMatrix;
        shape = ColliderShape.Box(m, center, size);
    }
}
