using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>
/// Puts its object under the physics step. A dynamic body falls, takes forces and stops on solid colliders
/// that have no body of their own or a kinematic one outside its own tree; a kinematic one is moved by its
/// transform alone and stops nothing but such a dynamic body. A body's colliders are those on its object and below it that have no nearer body.
/// A body that has been still for a few steps sleeps until a force, a velocity or a change under it wakes it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _drag;
    private float _angularDrag = 0.05f;

    // Kept by the physics world.
    internal PhysicsWorld? Space;
    internal bool Live;
    internal bool Listed;
    internal bool Sleeping;
    internal int StillSteps;
    internal bool MovedThisStep;
    internal int FirstCollider = -1;
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"a body's mass must be above 0, not {value}");
            _mass = value;
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (!value) WakeUp();
        }
    }

    public bool useGravity { get; set; } = true;

    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Linear damping: the share of speed lost per second, roughly.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = value > 0 ? value : 0f;
    }

    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value > 0 ? value : 0f;
    }

    public RigidbodyConstraints constraints { get; set; }

    /// <summary>Pushes the body; a kinematic body ignores forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || force == Vector3.Zero) return;
        if (!IsFinite(force))
        {
            Log.Warning($"{name}: a force of {force} was ignored");
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes the body away from it with a force that falls
    /// linearly from <paramref name="explosionForce"/> at the centre to nothing at <paramref name="explosionRadius"/>
    /// (a radius of 0 means no fall-off). The direction is taken from a point <paramref name="upwardsModifier"/>
    /// below the centre, so a positive modifier lifts the body as well.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var p = transform.position;
        float distance = Vector3.Distance(p, explosionPosition);
        if (explosionRadius > 0 && distance > explosionRadius) return;
        float falloff = explosionRadius > 0 ? 1f - distance / explosionRadius : 1f;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var away = p - from;
        float len = away.Length();
        var dir = len > 1e-6f ? away / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    public bool IsSleeping() => Sleeping;

    /// <summary>Stops the body until something wakes it.</summary>
    public void Sleep()
    {
        Sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingForce = PendingAcceleration = Vector3.Zero;
    }

    public void WakeUp()
    {
        Sleeping = false;
        StillSteps = 0;
    }

    internal bool IsAwakeDynamic => Live && !_isKinematic && !Sleeping;

    // The physics step writes back what it integrated without waking the body.
    internal void SetMotion(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(gameObject.world).AddBody(this);

    protected internal override void OnDisable() => Space?.RemoveBody(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
