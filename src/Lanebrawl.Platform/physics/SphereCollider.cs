using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>A ball around <see cref="center"/>, in the object's local space; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; SettingsChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; SettingsChanged(); }
    }

    internal override void ComputeShape(out ColliderShape shape)
    {
        var m = transform.localToWorldMatrix;
        shape = ColliderShape.Sphere(m, center, radius);
    }
}
