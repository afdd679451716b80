using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>
/// A capsule around <see cref="center"/> along the local axis <see cref="direction"/> (0 x, 1 y, 2 z):
/// <see cref="height"/> from end to end, rounded with <see cref="radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private int _direction = 1;
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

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

    public float height
    {
        get => _height;
        set { _height = value; SettingsChanged(); }
    }

    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), $"a capsule's direction is 0 (x), 1 (y) or 2 (z), not {value}");
            _direction = value;
            SettingsChanged();
        }
    }

    internal override void ComputeShape(out ColliderShape shape)
    {
        var m = transform.localToWorldMatrix;
        shape = ColliderShape.Capsule(m, center, radius, height, _direction);
    }
}
