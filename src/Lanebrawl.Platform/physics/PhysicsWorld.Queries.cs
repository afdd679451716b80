using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>
/// Casts and overlaps look where the colliders stand at the moment of the call: the still colliders in
/// their grid (what has not changed since the step placed it stands inside the box it was placed with),
/// and the short list of those that changed since and of those with a body, each where it stands now.
/// The answer is the one a look at every collider in the world's order would give: the nearest hit, the
/// first to join on a tie, and overlaps in the world's order.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Boxes are grown by this much (and by this share of their coordinates) before a collider is passed by,
    // so rounding in the box test never drops what the exact shape test would hit.
    private const float Slack = 1e-3f;
    private const float RelativeSlack = 1e-5f;

    private readonly List<Collider> _overlapResults = new();
    private readonly List<Collider> _candidates = new();
    private int[] _sortKeys = new int[16];
    private Collider[] _sortItems = new Collider[16];

    /// <summary>A ray or a moving sphere, with what its box tests need worked out once.</summary>
    private readonly struct CastRay
    {
        public readonly Vector3 Origin, Direction, Inverse;
        public readonly float Radius;
        public readonly int Mask;

        public CastRay(Vector3 origin, Vector3 direction, float radius, int mask)
        {
            Origin = origin;
            Direction = direction;
            Inverse = new Vector3(Invert(direction.X), Invert(direction.Y), Invert(direction.Z));
            Radius = radius;
            Mask = mask;
        }

        // Zero for an axis the ray runs along, which the box test takes as "stays inside or never enters".
        private static float Invert(float d) => MathF.Abs(d) < 1e-12f ? 0f : 1f / d;

        /// <summary>Where the ray runs inside a box, within 0 and <paramref name="reach"/>.</summary>
        public bool Meets(Vector3 min, Vector3 max, float reach, out float enter, out float exit)
        {
            enter = 0f;
            exit = reach;
            return Slab(Origin.X, Inverse.X, min.X, max.X, ref enter, ref exit)
                && Slab(Origin.Y, Inverse.Y, min.Y, max.Y, ref enter, ref exit)
                && Slab(Origin.Z, Inverse.Z, min.Z, max.Z, ref enter, ref exit);
        }

        private static bool Slab(float o, float inv, float lo, float hi, ref float enter, ref float exit)
        {
            if (inv == 0f) return o >= lo && o <= hi;
            float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) enter = t1;
            if (t2 < exit) exit = t2;
            return enter <= exit;
        }
    }

    /// <summary>The nearest hit so far.</summary>
    private struct CastBest
    {
        public float Distance;
        public int Order;
        public RaycastHit Hit;
        public bool Found;
    }

    /// <summary>The nearest collider on the mask that a sphere (radius 0: a ray) moving from origin meets.</summary>
    public bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0) || !(radius >= 0) || !IsFinite(origin)) return false;
        var ray = new CastRay(origin, direction / len, radius, layerMask);
        var best = new CastBest { Distance = maxDistance };
        if (layerMask == 0) return false;

        if ((_changedLayers & (uint)layerMask) != 0)
        {
            for (int i = 0; i < _changed.Count; i++)
            {
                var c = _changed[i];
                if (c.Live && c.Space == this) CastAt(c, c.CurrentShape(), ray, ref best);
            }
        }
        if ((_bodyLayers & (uint)layerMask) != 0)
        {
            for (int i = 0; i < _bodyColliders.Count; i++)
            {
                var c = _bodyColliders[i];
                if (!c.Queued && c.Live && c.Space == this) CastAt(c, c.CurrentShape(), ray, ref best);
            }
        }
        CastStill(ray, ref best);

        hit = best.Hit;
        return best.Found;
    }

    /// <summary>
    /// The still colliders along the ray: the large ones, then the cells it passes, a stretch of a cell's
    /// length at a time, until a hit nearer than the stretch's end is found or the ray leaves the cells that
    /// hold anything. A long walk through empty cells gives way to a look at every still collider.
    /// </summary>
    private void CastStill(in CastRay ray, ref CastBest best)
    {
        int stamp = NextStamp();
        var large = _staticCells.Large;
        for (int i = 0; i < large.Count; i++) CastAtStill(large[i], ray, ref best, stamp);
        uint layers = (uint)ray.Mask;
        if (!_staticCells.Occupied(layers, out var min, out var max)) return;

        var grow = new Vector3(ray.Radius + Slack) + RelativeSlack * Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
        if (!ray.Meets(min - grow, max + grow, Reach(best.Distance), out float from, out float to)) return;
        // Cell look-ups cost about what a few colliders' box tests do.
        long budget = _staticCells.InCells / 4 + 16;
        for (float a = from; ; )
        {
            float b = MathF.Min(a + StaticCells.CellSize, to);
            var p = ray.Origin + ray.Direction * a;
            var q = ray.Origin + ray.Direction * b;
            StaticCells.Range(Vector3.Min(p, q) - grow, Vector3.Max(p, q) + grow,
                out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            budget -= cells;
            if (budget < 0 || (!(b > a) && a < to)) // a stretch that does not move on: too far out for floats
            {
                CastAtEveryStill(ray, ref best, stamp);
                return;
            }
            _candidates.Clear();
            for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
                _staticCells.TakeCell(StaticCells.Key(x, y, z), _candidates, stamp, layers);
            for (int i = 0; i < _candidates.Count; i++)
            {
                var c = _candidates[i];
                if (!c.Queued && c.Live && c.Space == this) CastAt(c, c.StepShape, ray, ref best);
            }
            _candidates.Clear();
            // A hit within this stretch leaves nothing farther on that could be nearer.
            if (best.Found && best.Distance <= b) return;
            if (b >= to) return;
            a = b;
        }
    }

    private void CastAtStill(Collider c, in CastRay ray, ref CastBest best, int stamp)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        if (!c.Queued && c.Live && c.Space == this) CastAt(c, c.StepShape, ray, ref best);
    }

    private void CastAtEveryStill(in CastRay ray, ref CastBest best, int stamp)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (ReferenceEquals(c.Cells, _staticCells)) CastAtStill(c, ray, ref best, stamp);
        }
    }

    private static void CastAt(Collider c, in ColliderShape s, in CastRay ray, ref CastBest best)
    {
        if (!LayerMask.Contains(ray.Mask, c.Layer)) return;
        var grow = new Vector3(ray.Radius + Slack) + RelativeSlack * Vector3.Max(Vector3.Abs(s.Min), Vector3.Abs(s.Max));
        if (!ray.Meets(s.Min - grow, s.Max + grow, Reach(best.Distance), out _, out _)) return;
        if (!ShapeMath.Cast(s, ray.Origin, ray.Direction, ray.Radius, best.Distance, out float t, out var point, out var normal)) return;
        // Of two hits as near, the collider that joined first, as a walk in the world's order finds it.
        if (best.Found && (t > best.Distance || (t == best.Distance && c.Order > best.Order))) return;
        best.Distance = t;
        best.Order = c.Order;
        best.Found = true;
        best.Hit = new RaycastHit { point = point, normal = normal, distance = t, collider = c };
    }

    private static float Reach(float distance) => distance + Slack + RelativeSlack * distance;

    /// <summary>Colliders on the mask that a sphere overlaps, into <paramref name="results"/> as far as it holds; returns how many.</summary>
    public int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask)
    {
        if (results.Length == 0) return 0;
        Overlapping(position, radius, layerMask);
        int count = Math.Min(results.Length, _overlapResults.Count);
        for (int i = 0; i < count; i++) results[i] = _overlapResults[i];
        _overlapResults.Clear();
        return count;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask)
    {
        Overlapping(position, radius, layerMask);
        var found = _overlapResults.ToArray();
        _overlapResults.Clear();
        return found;
    }

    /// <summary>The colliders on the mask that a ball overlaps, into <see cref="_overlapResults"/> in the world's order.</summary>
    private void Overlapping(Vector3 position, float radius, int layerMask)
    {
        _overlapResults.Clear();
        if (layerMask == 0) return;
        var ball = ColliderShape.Sphere(position, MathF.Max(radius, 0f));
        if ((_changedLayers & (uint)layerMask) != 0)
        {
            for (int i = 0; i < _changed.Count; i++)
            {
                var c = _changed[i];
                if (c.Live && c.Space == this) OverlapAt(c, c.CurrentShape(), ball, layerMask);
            }
        }
        if ((_bodyLayers & (uint)layerMask) != 0)
        {
            for (int i = 0; i < _bodyColliders.Count; i++)
            {
                var c = _bodyColliders[i];
                if (!c.Queued && c.Live && c.Space == this) OverlapAt(c, c.CurrentShape(), ball, layerMask);
            }
        }

        int stamp = NextStamp();
        var grow = new Vector3(Slack) + RelativeSlack * Vector3.Max(Vector3.Abs(ball.Min), Vector3.Abs(ball.Max));
        _candidates.Clear();
        if (_staticCells.Query(ball.Min - grow, ball.Max + grow, _candidates, stamp, (uint)layerMask))
        {
            for (int i = 0; i < _candidates.Count; i++)
            {
                var c = _candidates[i];
                if (!c.Queued && c.Live && c.Space == this) OverlapAt(c, c.StepShape, ball, layerMask);
            }
            _candidates.Clear();
        }
        else
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (ReferenceEquals(c.Cells, _staticCells) && !c.Queued && c.Live) OverlapAt(c, c.StepShape, ball, layerMask);
            }
        }
        SortInWorldOrder(_overlapResults);
    }

    // By key, which sorts without making a comparison delegate each time.
    private void SortInWorldOrder(List<Collider> list)
    {
        int n = list.Count;
        if (n < 2) return;
        if (_sortKeys.Length < n)
        {
            _sortKeys = new int[Math.Max(n, _sortKeys.Length * 2)];
            _sortItems = new Collider[_sortKeys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _sortItems[i] = list[i];
            _sortKeys[i] = list[i].Order;
        }
        Array.Sort(_sortKeys, _sortItems, 0, n);
        for (int i = 0; i < n; i++) list[i] = _sortItems[i];
        Array.Clear(_sortItems, 0, n);
    }

    private void OverlapAt(Collider c, in ColliderShape s, in ColliderShape ball, int layerMask)
    {
        if (LayerMask.Contains(layerMask, c.Layer) && ShapeMath.Overlaps(ball, s)) _overlapResults.Add(c);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
