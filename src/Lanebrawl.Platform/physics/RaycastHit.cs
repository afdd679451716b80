using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>What a ray or sphere cast met: the point on the collider's surface, its outward normal there, and how far the cast travelled.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
}
