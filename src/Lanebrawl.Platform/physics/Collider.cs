using System.Numerics;

namespace Lanebrawl.Platform;

/// <summary>
/// Base of the colliders: a volume in the object's local space, under its transform (scale applies).
/// A trigger collider raises enter and exit on the fixed step; a solid one also stops falling bodies.
/// An enabled collider on an active object takes part; switching it off takes it out at once
/// (see <see cref="PhysicsWorld"/> for the trigger rules).
/// </summary>
public abstract class Collider : Component
{
    // Kept by the physics world.
    internal PhysicsWorld? Space;
    internal int PhysicsId;
    internal int Generation;
    internal bool Live;
    internal bool Listed;
    internal Rigidbody? Body;
    internal bool HasLast;
    internal Vector3 LastCenter;
    internal int Stamp;

    public bool isTrigger { get; set; }

    /// <summary>The world-space box around the collider as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            ComputeShape(out var s);
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The body this collider moves with: the nearest rigid body on its object or above it.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    internal abstract void ComputeShape(out ColliderShape shape);

    protected internal sealed override void OnEnable() => PhysicsWorld.Of(gameObject.world).AddCollider(this);

    protected internal sealed override void OnDisable() => Space?.RemoveCollider(this);
}
