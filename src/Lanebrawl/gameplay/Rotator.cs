using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Spins its object at a steady speed, about its up axis (a cylinder) or its right axis (a spine).</summary>
public class Rotator : Component
{
    public enum RotatorType
    {
        Spine = 0,
        Cylinder = 1,
    }

    public enum Direction
    {
        left = 0,
        right = 1,
    }

    public RotatorType rotType;
    public Direction direction;

    /// <summary>Degrees per second.</summary>
    public float speed = 100f;
    public bool locked;

    protected override void Update()
    {
        if (locked) return;
        float a = speed * Time.deltaTime;
        if (direction == Direction.right) a = -a;
        transform.Rotate(rotType == RotatorType.Cylinder ? Vector3.UnitY : Vector3.UnitX, a);
    }
}
