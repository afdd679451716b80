using System.Numerics;

namespace Lanebrawl.Platform;

public sealed partial class PhysicsWorld
{
    private const int MaxBodySubsteps = 16;
    private const float SleepEnergy = 0.005f;
    private const int StillStepsToSleep = 10;

    // Per step, by place in the collider list.
    private ColliderShape[] _shapes = new ColliderShape[64];
    private Vector3[] _sweep = new Vector3[64];
    private int[] _bodyNext = new int[64];
    private readonly StaticCells _staticCells = new();
    private readonly List<Collider> _near = new();
    private int _nearStamp;

    private void EnsureCapacity(int n)
    {
        if (_shapes.Length >= n) return;
        int size = Math.Max(n, _shapes.Length * 2);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _sweep, size);
        Array.Resize(ref _bodyNext, size);
        Array.Resize(ref _sweptMin, size);
        Array.Resize(ref _sweptMax, size);
    }

    /// <summary>
    /// Each collider's body, volume and the motion its transform made since the last step; the colliders
    /// without a body go into the grid of still ones where they now stand, swept over that motion.
    /// A body and a volume are looked up again only when something they depend on changed.
    /// </summary>
    private void PrepareColliders(int n)
    {
        float teleport2 = teleportDistance * teleportDistance;
        int hierarchy = _world.HierarchyVersion;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            c.Index = i;
            if (c.BodyFoundAt != _bodyVersion || c.BodyHierarchy != hierarchy)
            {
                var body = c.gameObject.GetComponentInParent<Rigidbody>();
                c.Body = body is { Live: true } ? body : null;
                c.BodyFoundAt = _bodyVersion;
                c.BodyHierarchy = hierarchy;
            }
            _shapes[i] = c.CurrentShape();
            var moved = c.HasLast ? _shapes[i].Center - c.LastCenter : Vector3.Zero;
            if (moved.LengthSquared() > teleport2) moved = Vector3.Zero;
            _sweep[i] = moved;
            if (c.Body is not null)
            {
                _staticCells.Remove(c);
                continue;
            }
            if (moved != Vector3.Zero && !c.isTrigger) _staticsChanged = true;
            Sweep(i);
            _staticCells.Place(c, _sweptMin[i], _sweptMax[i]);
        }
    }

    /// <summary>The box a collider covered over this step's motion.</summary>
    private void Sweep(int i)
    {
        ref var s = ref _shapes[i];
        var back = _sweep[i];
        _sweptMin[i] = Vector3.Min(s.Min, s.Min - back);
        _sweptMax[i] = Vector3.Max(s.Max, s.Max - back);
    }

    private void StepBodies(int n, float dt)
    {
        // Whatever a sleeping body rests on may have gone: let every sleeper look again.
        if (_staticsChanged)
        {
            foreach (var b in _bodies) if (b.Sleeping) b.WakeUp();
            _staticsChanged = false;
        }
        bool any = false;
        foreach (var b in _bodies)
        {
            b.MovedThisStep = false;
            b.FirstCollider = -1;
            any |= b.IsAwakeDynamic;
        }
        if (!any) return;

        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (c.isTrigger || c.Body is not { IsAwakeDynamic: true } b) continue;
            _bodyNext[i] = b.FirstCollider;
            b.FirstCollider = i;
        }
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].IsAwakeDynamic) Integrate(_bodies[i], dt);
    }

    private void Integrate(Rigidbody b, float dt)
    {
        var t = b.transform;
        var v = b.velocity;
        var w = b.angularVelocity;
        if (b.useGravity) v += gravity * dt;
        v += (b.PendingForce / b.mass + b.PendingAcceleration) * dt;
        b.PendingForce = b.PendingAcceleration = Vector3.Zero;
        if (b.drag > 0) v /= 1f + b.drag * dt;
        if (b.angularDrag > 0) w /= 1f + b.angularDrag * dt;
        w = Freeze(w, b.constraints);

        if (w != Vector3.Zero)
        {
            float spin = w.Length();
            var turn = Quaternion.CreateFromAxisAngle(w / spin, spin * dt);
            t.rotation = Quaternion.Normalize(turn * t.rotation);
            for (int i = b.FirstCollider; i >= 0; i = _bodyNext[i]) _shapes[i] = _colliders[i].CurrentShape();
        }

        float thickness = float.MaxValue, reach = 0.05f;
        for (int i = b.FirstCollider; i >= 0; i = _bodyNext[i])
        {
            thickness = MathF.Min(thickness, MathF.Max(_shapes[i].Thickness, 0.01f));
            reach = MathF.Max(reach, Vector3.Distance(_shapes[i].Max, _shapes[i].Min) * 0.5f);
        }
        // A fast body moves in slices no longer than half its thinnest collider, so it cannot pass through a floor.
        int slices = 1;
        if (b.FirstCollider >= 0)
            slices = Math.Clamp((int)MathF.Ceiling(v.Length() * dt / (0.5f * thickness)), 1, MaxBodySubsteps);

        var start = t.position;
        var offset = Vector3.Zero;
        float pressed = 0f;
        bool touching = false;
        for (int s = 0; s < slices; s++)
        {
            offset += v * (dt / slices);
            if (b.FirstCollider >= 0) touching |= ResolveContacts(b, ref offset, ref v, ref pressed);
        }
        // Rubbing on the ground takes spin away as it takes speed.
        if (touching && w != Vector3.Zero)
        {
            float spin = w.Length();
            float loss = friction * pressed / reach;
            w = spin > loss ? w * ((spin - loss) / spin) : Vector3.Zero;
        }
        if (offset != Vector3.Zero) t.position = start + offset;
        b.SetMotion(v, w);
        b.MovedThisStep = true;

        if (0.5f * (v.LengthSquared() + w.LengthSquared()) < SleepEnergy)
        {
            if (++b.StillSteps >= StillStepsToSleep) b.Sleep();
        }
        else
        {
            b.StillSteps = 0;
        }
    }

    /// <summary>
    /// Pushes the body's solid colliders out of the static ones they entered, stops the speed into each
    /// surface and rubs off sliding speed in proportion to it. Returns whether anything was touched.
    /// </summary>
    private bool ResolveContacts(Rigidbody b, ref Vector3 offset, ref Vector3 v, ref float pressed)
    {
        bool touched = false;
        var correction = Vector3.Zero;
        for (int i = b.FirstCollider; i >= 0; i = _bodyNext[i])
        {
            var shape = _shapes[i].Translated(offset);
            int layer = _colliders[i].gameObject.layer;
            NearStill(shape.Min, shape.Max);
            foreach (var other in _near)
            {
                if (other.isTrigger) continue;
                int j = other.Index;
                if (!LayersMeet(layer, other.gameObject.layer)) continue;
                if (!ShapeMath.Penetration(shape.Translated(correction), _shapes[j], out var normal, out float depth)) continue;
                touched = true;
                correction += normal * depth;
                float into = Vector3.Dot(v, normal);
                if (into >= 0) continue;
                v -= normal * into;
                pressed -= into;
                var slide = v - normal * Vector3.Dot(v, normal);
                float speed = slide.Length();
                if (speed > 1e-9f) v -= slide * (MathF.Min(speed, friction * -into) / speed);
            }
        }
        offset += correction;
        return touched;
    }

    /// <summary>The still colliders whose grid cells meet a box, into <see cref="_near"/>.</summary>
    private void NearStill(Vector3 min, Vector3 max)
    {
        _near.Clear();
        if (_nearStamp == int.MaxValue)
        {
            foreach (var c in _colliders) c.Stamp = 0;
            _nearStamp = 0;
        }
        int stamp = ++_nearStamp;
        if (_staticCells.Query(min, max, _near, stamp)) return;
        // Too many cells to look up: every still collider.
        _near.Clear();
        foreach (var c in _colliders)
            if (c.Live && c.Body is null) _near.Add(c);
    }

    private static Vector3 Freeze(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }
}
