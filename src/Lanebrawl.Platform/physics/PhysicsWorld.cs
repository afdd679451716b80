using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>
/// The physics of one world, stepped by the world on the fixed step (after FixedUpdate, before the
/// sequences that wait for the step). The world gets one on first use (<see cref="Of"/>).
///
/// Each step:
///  1. Colliders and bodies switched off since the last step leave; those switched on have joined.
///  2. Dynamic bodies move: gravity, forces and drag, then push-out and friction against solid colliders
///     that have no body (the static ones). Bodies do not collide with each other or with kinematic bodies.
///  3. Trigger contacts are found where everything now stands, and enter and exit are raised.
///
/// Trigger rules:
///  - A contact is a trigger collider touching another collider (trigger or solid), where at least one of
///    the two has a rigid body (kinematic counts), they do not belong to the same body, and the layer
///    matrix lets their layers meet.
///  - Enter is raised on the step a contact begins, exit on the step it ends. Each goes to every enabled
///    component of the collider's object, and of the object holding the collider's body when that is
///    another object; each side is told of the other collider.
///  - Switching a collider or its object off, or destroying it, ends its contacts without an exit.
///    Switched on again where it overlaps, it raises enter on the next step.
///  - Exits go out first, then enters, each in the order in which the colliders first joined.
///    A message goes out only while both colliders are on and have not been switched off since the step
///    found the contact: a collider switched off by an earlier message of the same step gets no more.
///  - Motion within a step is swept, so a fast mover meets a thin trigger it passes through (enter on that
///    step, exit on the next). A collider whose transform jumps farther than <see cref="teleportDistance"/>
///    between two steps was moved there, not driven, and is not swept along the jump.
///
/// Queries (casts and overlaps) see the colliders where they stand at the moment of the call, triggers
/// included, filtered by the layer mask only.
///
/// A step looks at the colliders with a body and at those whose transform (or an ancestor's), settings, layer,
/// trigger switch or body changed since it last looked; a transform tells its colliders when it moves. The
/// others wait in a grid of still colliders and cost nothing until something comes near them.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStep
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly uint[] _layerMeets = new uint[LayerMask.LayerCount];
    private int _nextId = 1;
    private int _nextOrder;
    private bool _staticsChanged;
    private bool _collidersLeft;
    private bool _bodiesLeft;
    private int _stepNumber;

    // Changes whenever the layer matrix does.
    private int _matrixVersion;

    // Changes whenever a body joins or leaves: colliders look up their body again.
    private int _bodyVersion;

    // The colliders whose transform, settings, layer or body may have changed since the step last looked at
    // them; the step looks at these and at the colliders with a body, and at nothing else.
    private List<Collider> _changed = new();
    private List<Collider> _changing = new();

    // The colliders with a body, in the order of the world's list, and how many of them are triggers.
    private readonly List<Collider> _bodyColliders = new();
    private int _bodyTriggers;

    // Every layer of the colliders in each of the two lists (a superset), so a query for other layers passes a list by.
    private uint _changedLayers;
    private uint _bodyLayers;

    public PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerMeets, uint.MaxValue);
        // Colliders and bodies that woke before physics was first asked for join now.
        foreach (var go in world.Objects)
        foreach (var c in go.ComponentList)
        {
            if (!c.EnabledCalled || c.IsDestroyed) continue;
            if (c is Collider col) AddCollider(col);
            else if (c is Rigidbody body) AddBody(body);
        }
    }

    /// <summary>The world's physics, created and attached on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        if (world.Physics is PhysicsWorld p) return p;
        if (world.Physics is not null)
            throw new InvalidOperationException($"this world's physics is a {world.Physics.GetType().Name}, not a {nameof(PhysicsWorld)}");
        p = new PhysicsWorld(world);
        world.Physics = p;
        return p;
    }

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Sliding friction between a body and the static colliders it touches.</summary>
    public float friction { get; set; } = 0.6f;

    /// <summary>A collider moving farther than this between two steps is taken as placed there, not swept.</summary>
    public float teleportDistance { get; set; } = 5f;

    /// <summary>Colliders taking part now (for tests and the developer tools).</summary>
    public int ColliderCount
    {
        get
        {
            int n = 0;
            foreach (var c in _colliders) if (c.Live) n++;
            return n;
        }
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        _matrixVersion++;
        if (ignore)
        {
            _layerMeets[layer1] &= ~(1u << layer2);
            _layerMeets[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerMeets[layer1] |= 1u << layer2;
            _layerMeets[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return !LayersMeet(layer1, layer2);
    }

    public void Step(World world, float step)
    {
        if (world != _world) throw new InvalidOperationException("this physics belongs to another world");
        if (!(step > 0)) return;
        Compact();
        PrepareColliders();
        StepBodies(step);
        FindContacts();
        RaiseTriggerMessages();
    }

    // ---- Membership ----

    internal void AddCollider(Collider c)
    {
        if (c.Space != this)
        {
            c.Space?.RemoveCollider(c);
            c.Space = this;
            c.Listed = false;
        }
        if (c.PhysicsId == 0) c.PhysicsId = _nextId++;
        c.Live = true;
        c.HasLast = false;
        c.Layer = c.gameObject.layer;
        if (!c.isTrigger) _staticsChanged = true;
        if (!c.OnTransform)
        {
            var t = c.transform;
            c.NextOnTransform = t.FirstCollider;
            t.FirstCollider = c;
            c.OnTransform = true;
        }
        Enqueue(c);
        if (c.Listed) return;
        c.Listed = true;
        c.Order = _nextOrder++;
        c.Stamp = 0;
        _colliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Live) return;
        c.Live = false;
        c.Generation++;
        _collidersLeft = true;
        if (!c.isTrigger) _staticsChanged = true;
        if (c.OnTransform)
        {
            var t = c.transform;
            if (t.FirstCollider == c) t.FirstCollider = c.NextOnTransform;
            else
            {
                var prev = t.FirstCollider;
                while (prev is not null && prev.NextOnTransform != c) prev = prev.NextOnTransform;
                if (prev is not null) prev.NextOnTransform = c.NextOnTransform;
            }
            c.NextOnTransform = null;
            c.OnTransform = false;
        }
    }

    /// <summary>Into the list of colliders that changed, once; the list keeps the layers of what it holds for the queries.</summary>
    internal void Enqueue(Collider c)
    {
        _changedLayers |= StaticCells.LayerBit(c.Layer);
        if (c.Queued) return;
        c.Queued = true;
        _changed.Add(c);
    }

    internal void AddBody(Rigidbody b)
    {
        if (b.Space != this)
        {
            b.Space?.RemoveBody(b);
            b.Space = this;
            b.Listed = false;
        }
        b.Live = true;
        _bodyVersion++;
        ColliderBodiesChanged(b.transform);
        if (b.Listed) return;
        b.Listed = true;
        _bodies.Add(b);
    }

    internal void RemoveBody(Rigidbody b)
    {
        b.Live = false;
        _bodyVersion++;
        _bodiesLeft = true;
        ColliderBodiesChanged(b.transform);
    }

    /// <summary>A body came or went here: the colliders on and below it look up their body again.</summary>
    private static void ColliderBodiesChanged(Transform t)
    {
        for (var c = t.FirstCollider; c is not null; c = c.NextOnTransform) c.Changed();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ColliderBodiesChanged(children[i]);
    }

    // Lists change only here, at the start of a step, so no loop of the step sees them change.
    private void Compact()
    {
        if (_collidersLeft)
        {
            _collidersLeft = false;
            int w = 0;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.Space != this) // moved to another world's physics
                {
                    _staticCells.Remove(c);
                    continue;
                }
                if (c.Live) _colliders[w++] = c;
                else
                {
                    c.Listed = false;
                    _staticCells.Remove(c);
                }
            }
            _colliders.RemoveRange(w, _colliders.Count - w);
        }
        if (_bodiesLeft)
        {
            _bodiesLeft = false;
            int w = 0;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (b.Space != this) continue;
                if (b.Live) _bodies[w++] = b;
                else b.Listed = false;
            }
            _bodies.RemoveRange(w, _bodies.Count - w);
        }
    }

    private bool LayersMeet(int a, int b)
    {
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount) return true;
        return (_layerMeets[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(name, $"there is no physics layer {layer}: layers run from 0 to 31");
    }
}
