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
    internal int Index;

    // The body as last looked up, and the body list and hierarchy it was looked up in.
    internal int BodyFoundAt = -1;
    internal int BodyHierarchy = -1;

    // Where the grid of still colliders keeps it (none while it has a body).
    internal StaticCells? Cells;
    internal Vector3 CellsMin, CellsMax;
    internal bool CellsLarge;

    // The world volume as last worked out, and from what: the transform's version and the collider's own settings.
    private ColliderShape _shape;
    private int _shapeTransform = -1;
    private int _settings;
    private int _shapeSettings = -1;

    public bool isTrigger { get; set; }

    /// <summary>The world-space box around the collider as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            ref readonly var s = ref CurrentShape();
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The body this collider moves with: the nearest rigid body on its object or above it.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    internal abstract void ComputeShape(out ColliderShape shape);

    /// <summary>The world volume as it stands now, worked out again only when the transform or a setting of the collider changed.</summary>
    internal ref readonly ColliderShape CurrentShape()
    {
        int version = transform.WorldVersion;
        if (version != _shapeTransform || _settings != _shapeSettings)
        {
            ComputeShape(out _shape);
            _shapeTransform = version;
            _shapeSettings = _settings;
        }
        return ref _shape;
    }

    /// <summary>A setting of the volume changed (size, radius, centre...).</summary>
    private protected void SettingsChanged() => _settings++;

    protected internal sealed override void OnEnable() => PhysicsWorld.Of(gameObject.world).AddCollider(this);

    protected internal sealed override void OnDisable() => Space?.RemoveCollider(this);
}
