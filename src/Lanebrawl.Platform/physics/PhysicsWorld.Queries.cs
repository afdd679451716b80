using System.Numerics;

namespace Lanebrawl.Platform;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _overlapResults = new();

    /// <summary>The nearest collider on the mask that a sphere (radius 0: a ray) moving from origin meets.</summary>
    public bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0) || !(radius >= 0) || !IsFinite(origin)) return false;
        var dir = direction / len;
        var grow = new Vector3(radius);
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Live || !LayerMask.Contains(layerMask, c.gameObject.layer)) continue;
            ref readonly var s = ref c.CurrentShape();
            if (!RayMeetsBox(origin, dir, s.Min - grow, s.Max + grow, best)) continue;
            if (!ShapeMath.Cast(s, origin, dir, radius, best, out float t, out var point, out var normal)) continue;
            if (found && t >= best) continue;
            best = t;
            found = true;
            hit = new RaycastHit { point = point, normal = normal, distance = t, collider = c };
        }
        return found;
    }

    /// <summary>Colliders on the mask that a sphere overlaps, into <paramref name="results"/> as far as it holds; returns how many.</summary>
    public int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask)
    {
        int count = 0;
        var ball = ColliderShape.Sphere(position, MathF.Max(radius, 0f));
        for (int i = 0; i < _colliders.Count && count < results.Length; i++)
        {
            var c = _colliders[i];
            if (!c.Live || !LayerMask.Contains(layerMask, c.gameObject.layer)) continue;
            ref readonly var s = ref c.CurrentShape();
            if (ball.Max.X < s.Min.X || ball.Min.X > s.Max.X || ball.Max.Y < s.Min.Y || ball.Min.Y > s.Max.Y ||
                ball.Max.Z < s.Min.Z || ball.Min.Z > s.Max.Z) continue;
            if (ShapeMath.Overlaps(ball, s)) results[count++] = c;
        }
        return count;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask)
    {
        _overlapResults.Clear();
        var ball = ColliderShape.Sphere(position, MathF.Max(radius, 0f));
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Live || !LayerMask.Contains(layerMask, c.gameObject.layer)) continue;
            if (ShapeMath.Overlaps(ball, c.CurrentShape())) _overlapResults.Add(c);
        }
        return _overlapResults.ToArray();
    }

    private static bool RayMeetsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance)
    {
        float tMin = 0f, tMax = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
