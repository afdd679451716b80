using System.Numerics;

namespace Lanebrawl.Platform.Physics;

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

    // Its place in the world's list, which only grows: queries break ties by it, as a walk of the list would.
    internal int Order;

    // The object's layer, kept here as it changes so a query reads it without going to the object.
    internal int Layer;

    // Waiting in the list of colliders that changed since the step last looked at them.
    internal bool Queued;
    internal bool InBodyList;
    internal int PreparedAt;

    // The last step that found it in the list of changed colliders, the last that swept it over a motion,
    // and the last in which its contacts with still colliders were kept from the step before.
    internal int ChangedAt;
    internal int SweptAt;
    internal int KeptAt;

    // The colliders on one transform, which tells them when it moves.
    internal Collider? NextOnTransform;
    internal bool OnTransform;

    // As this step sees it: the volume, the motion since the last step and the box it swept.
    internal ColliderShape StepShape;
    internal Vector3 Sweep;
    internal Vector3 SweptMin, SweptMax;

    // The body as last looked up, and the body list and hierarchy it was looked up in.
    internal int BodyFoundAt = -1;
    internal int BodyHierarchy = -1;

    // Where the grid of still colliders keeps it (none while it has a body).
    internal StaticCells? Cells;
    internal Vector3 CellsMin, CellsMax;
    internal int CellsLayer;
    internal bool CellsTrigger;
    internal bool CellsLarge;

    // The world volume as last worked out, and from what: the transform's version and the collider's own settings.
    private ColliderShape _shape;
    private int _shapeTransform = -1;
    private int _settings;
    private int _shapeSettings = -1;
    private bool _isTrigger;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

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
    private protected void SettingsChanged()
    {
        _settings++;
        Changed();
    }

    /// <summary>A setting, its layer or its body changed: the next step and the queries look at it again.</summary>
    internal void Changed()
    {
        if (Live) Space!.Enqueue(this);
    }

    /// <summary>Its transform moved; the layer of one already waiting is known to the list.</summary>
    internal void Moved()
    {
        if (Live && !Queued) Space!.Enqueue(this);
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Of(gameObject.world).AddCollider(this);

    protected internal sealed override void OnDisable() => Space?.RemoveCollider(this);
}
