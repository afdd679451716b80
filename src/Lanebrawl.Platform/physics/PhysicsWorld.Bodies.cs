using System.Numerics;

namespace Lanebrawl.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private const int MaxBodySubsteps = 16;
    private const float SleepEnergy = 0.005f;
    private const int StillStepsToSleep = 10;

    private int[] _bodyNext = new int[64];
    private readonly StaticCells _staticCells = new();
    private readonly List<Collider> _near = new();
    private int _nearStamp;

    // Still colliders placed again this step: any at all, and the still side of a contact may have changed.
    private int _stillsPlaced;

    /// <summary>
    /// Each collider's body, volume and the motion its transform made since the last step, for the colliders
    /// that changed since the step last looked at them and for those with a body; the others stand where
    /// they stood. The colliders without a body go into the grid of still ones where they now stand, swept
    /// over that motion. A body is looked up again only when bodies or parents changed.
    /// </summary>
    private void PrepareColliders()
    {
        _stepNumber++;
        _stillsPlaced = 0;
        float teleport2 = teleportDistance * teleportDistance;
        int hierarchy = _world.HierarchyVersion;
        (_changing, _changed) = (_changed, _changing);
        _changedLayers = 0;
        foreach (var c in _changing)
        {
            c.Queued = false;
            if (!c.Live || c.Space != this) continue;
            c.ChangedAt = _stepNumber;
            FindBody(c, hierarchy);
            if (c.Body is null) PrepareStill(c, teleport2);
            else if (!c.InBodyList) JoinBodyList(c);
        }
        _changing.Clear();

        int w = 0;
        _bodyLayers = 0;
        _bodyTriggers = 0;
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            var c = _bodyColliders[i];
            if (c.Live && c.Space == this) FindBody(c, hierarchy);
            if (!c.Live || c.Space != this || c.Body is null)
            {
                c.InBodyList = false;
                if (c.Live && c.Space == this && c.PreparedAt != _stepNumber) PrepareStill(c, teleport2);
                continue;
            }
            if (w != i) _bodyColliders[w] = c;
            w++;
            _bodyLayers |= StaticCells.LayerBit(c.Layer);
            if (c.isTrigger) _bodyTriggers++;
            if (c.ChangedAt == _stepNumber)
            {
                c.StepShape = c.CurrentShape();
                c.Sweep = Moved(c, teleport2);
                if (c.Cells is not null) _staticCells.Remove(c);
            }
            else
            {
                // Nothing it stands on changed since the last step: its volume is the one it ended that step with.
                c.Sweep = Vector3.Zero;
            }
        }
        _bodyColliders.RemoveRange(w, _bodyColliders.Count - w);
        if (_bodyNext.Length < w) _bodyNext = new int[Math.Max(w, _bodyNext.Length * 2)];
    }

    private void FindBody(Collider c, int hierarchy)
    {
        if (c.BodyFoundAt == _bodyVersion && c.BodyHierarchy == hierarchy) return;
        var body = c.gameObject.GetComponentInParent<Rigidbody>();
        c.Body = body is { Live: true } ? body : null;
        c.BodyFoundAt = _bodyVersion;
        c.BodyHierarchy = hierarchy;
    }

    /// <summary>Where a still collider stands now, into the grid; one that moved is looked at again next step, when its sweep is over.</summary>
    private void PrepareStill(Collider c, float teleport2)
    {
        c.PreparedAt = _stepNumber;
        _stillsPlaced++;
        c.StepShape = c.CurrentShape();
        var moved = Moved(c, teleport2);
        c.Sweep = moved;
        c.LastCenter = c.StepShape.Center;
        c.HasLast = true;
        if (moved != Vector3.Zero)
        {
            if (!c.isTrigger) _staticsChanged = true;
            Enqueue(c);
        }
        Sweep(c);
        _staticCells.Place(c, c.SweptMin, c.SweptMax);
    }

    private static Vector3 Moved(Collider c, float teleport2)
    {
        var moved = c.HasLast ? c.StepShape.Center - c.LastCenter : Vector3.Zero;
        return moved.LengthSquared() > teleport2 ? Vector3.Zero : moved;
    }

    /// <summary>Into the list of colliders with a body, keeping the world's order.</summary>
    private void JoinBodyList(Collider c)
    {
        int lo = 0, hi = _bodyColliders.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_bodyColliders[mid].Order < c.Order) lo = mid + 1;
            else hi = mid;
        }
        _bodyColliders.Insert(lo, c);
        c.InBodyList = true;
    }

    /// <summary>The box a collider covered over this step's motion.</summary>
    private static void Sweep(Collider c)
    {
        ref var s = ref c.StepShape;
        var back = c.Sweep;
        c.SweptMin = Vector3.Min(s.Min, s.Min - back);
        c.SweptMax = Vector3.Max(s.Max, s.Max - back);
    }

    private void StepBodies(float dt)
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

        _kinematicSolids.Clear();
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            var c = _bodyColliders[i];
            if (c.isTrigger) continue;
            if (c.Body is { Live: true, isKinematic: true }) _kinematicSolids.Add(c);
            if (c.Body is not { IsAwakeDynamic: true } b) continue;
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
            for (int i = b.FirstCollider; i >= 0; i = _bodyNext[i]) _bodyColliders[i].StepShape = _bodyColliders[i].CurrentShape();
        }

        float thickness = float.MaxValue, reach = 0.05f;
        for (int i = b.FirstCollider; i >= 0; i = _bodyNext[i])
        {
            ref readonly var s = ref _bodyColliders[i].StepShape;
            thickness = MathF.Min(thickness, MathF.Max(s.Thickness, 0.01f));
            reach = MathF.Max(reach, Vector3.Distance(s.Max, s.Min) * 0.5f);
        }
        // A fast body moves in slices no longer than half its thinnest collider, so it cannot pass through a floor.
        int slices = 1;
        if (b.FirstCollider >= 0)
            slices = Math.Clamp((int)MathF.Ceiling(v.Length() * dt / (0.5f * thickness)), 1, MaxBodySubsteps);

        if (b.FirstCollider >= 0) NearSurfaces(b, v.Length() * dt);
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
            var shape = _bodyColliders[i].StepShape.Translated(offset);
            int layer = _bodyColliders[i].Layer;
            NearStill(shape.Min, shape.Max, layer, touching: false, triggersOnly: false);
            foreach (var other in _near)
            {
                if (other.isTrigger) continue;
                if (!LayersMeet(layer, other.Layer)) continue;
                if (!ShapeMath.Penetration(shape.Translated(correction), other.StepShape, out var normal, out float depth)) continue;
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
        for (int i = b.FirstCollider; i >= 0; i = _bodyNext[i])
        {
            var shape = _bodyColliders[i].StepShape.Translated(offset);
            int layer = _bodyColliders[i].Layer;
            foreach (var other in _surfaces)
            {
                if (!LayersMeet(layer, other.Layer)) continue;
                ref readonly var o = ref other.StepShape;
                if (shape.Max.X < o.Min.X || shape.Min.X > o.Max.X || shape.Max.Y < o.Min.Y || shape.Min.Y > o.Max.Y || shape.Max.Z < o.Min.Z || shape.Min.Z > o.Max.Z) continue;
                if (!ShapeMath.Penetration(shape.Translated(correction), o, out var normal, out float depth)) continue;
                touched = true;
                correction += normal * depth;
                float into = Vector3.Dot(v, normal);
                if (into >= 0) continue;
                v -= normal * into;
                pressed -= into;
            }
        }
        offset += correction;
        return touched;
    }

    // Solid colliders of kinematic bodies this step (fighters standing on the path), and those near the body being moved.
    private readonly List<Collider> _kinematicSolids = new();
    private readonly List<Collider> _surfaces = new();

    /// <summary>
    /// The kinematic solids a body may reach this step, into <see cref="_surfaces"/>: a thrown body stops at
    /// a standing one's surface as at the ground's. Those of its own tree (limbs riding on it, the object
    /// that carries it) are not surfaces to it.
    /// </summary>
    private void NearSurfaces(Rigidbody b, float travel)
    {
        _surfaces.Clear();
        if (_kinematicSolids.Count == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = b.FirstCollider; i >= 0; i = _bodyNext[i])
        {
            min = Vector3.Min(min, _bodyColliders[i].StepShape.Min);
            max = Vector3.Max(max, _bodyColliders[i].StepShape.Max);
        }
        var margin = new Vector3(travel + 0.05f);
        min -= margin;
        max += margin;
        var own = b.transform;
        foreach (var c in _kinematicSolids)
        {
            ref readonly var s = ref c.StepShape;
            if (s.Max.X < min.X || s.Min.X > max.X || s.Max.Y < min.Y || s.Min.Y > max.Y || s.Max.Z < min.Z || s.Min.Z > max.Z) continue;
            var other = c.Body!.transform;
            if (other.IsChildOf(own) || own.IsChildOf(other)) continue;
            _surfaces.Add(c);
        }
    }

    /// <summary>
    /// The still colliders whose grid cells meet a box and whose layers may meet <paramref name="layer"/>, into
    /// <see cref="_near"/>; when <paramref name="touching"/>, only those whose boxes meet it, and when
    /// <paramref name="triggersOnly"/>, only triggers.
    /// </summary>
    private void NearStill(Vector3 min, Vector3 max, int layer, bool touching, bool triggersOnly)
    {
        _near.Clear();
        uint meets = (uint)layer < LayerMask.LayerCount ? _layerMeets[layer] : uint.MaxValue;
        // A layer that meets no other still meets a collider on a layer outside the table, kept as every layer.
        if (meets == 0) meets = uint.MaxValue;
        if (triggersOnly && !_staticCells.TriggersMayMeet(meets, min, max)) return;
        int stamp = NextStamp();
        if (_staticCells.Query(min, max, _near, stamp, meets, touching, triggersOnly)) return;
        // Too many cells to look up: every still collider.
        _near.Clear();
        foreach (var c in _colliders)
            if (c.Live && c.Body is null && ReferenceEquals(c.Cells, _staticCells)) _near.Add(c);
    }

    /// <summary>A fresh mark for one walk over the colliders, so each is taken once.</summary>
    private int NextStamp()
    {
        if (_nearStamp == int.MaxValue)
        {
            foreach (var c in _colliders) c.Stamp = 0;
            _nearStamp = 0;
        }
        return ++_nearStamp;
    }

    private static Vector3 Freeze(Vector3 w, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }
}
