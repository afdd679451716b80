/*
 * Answers how two volumes overlap and where a moving sphere or ray first meets one, using static
 * methods that keep no state between calls. Penetration reduces a capsule to a ball at the point
 * of its segment nearest the other shape, which leaves sphere and box pairs to solve. Cast turns a
 * moving sphere into a ray by adding its radius to the target, then solves for the first entry.
 * Box work is done in the box's own axes and turned back to world space at the end. Normals point
 * from b towards a in Penetration and against the moving sphere's approach in Cast.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>Overlap, push-out and cast tests between collider volumes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// A length, so tests on squared lengths mostly use its square. ClosestBetweenSegments compares
    /// squared lengths with it directly, which treats segments up to about 0.001 long as points.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Whether <paramref name="a"/> and <paramref name="b"/> overlap; if so, <paramref name="normal"/> is the
    /// unit direction that moves a out of b and <paramref name="depth"/> how far it must move.
    /// </summary>
    public static bool Penetration(in ColliderShape a, in ColliderShape b, out Vector3 normal, out float depth)
    {
        if (a.Kind == ShapeKind.Capsule)
        {
            // Once the nearest point is known, only a ball there matters. If b is a capsule too,
            // the recursive call reduces it in turn, so the recursion ends after at most two
            // reductions.
            var ball = ColliderShape.Sphere(NearestOnSegment(a, b), a.Radius);
            return Penetration(ball, b, out normal, out depth);
        }
        if (b.Kind == ShapeKind.Capsule)
        {
            // The ball takes b's place in the argument order, so the normal still moves a out of
            // b.
            var ball = ColliderShape.Sphere(NearestOnSegment(b, a), b.Radius);
            return Penetration(a, ball, out normal, out depth);
        }
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return SphereSphere(a.Center, a.Radius, b.Center, b.Radius, out normal, out depth);
            case (ShapeKind.Sphere, ShapeKind.Box):
                return SphereBox(a.Center, a.Radius, b, out normal, out depth);
            case (ShapeKind.Box, ShapeKind.Sphere):
                // SphereBox yields the direction that moves the sphere out of the box. Here the
                // sphere is b, so the sign is flipped to move the box instead.
                bool hit = SphereBox(b.Center, b.Radius, a, out normal, out depth);
                normal = -normal;
                return hit;
            default:
                return BoxBox(a, b, out normal, out depth);
        }
    }

    /// <summary>
    /// Shapes that only touch do not overlap, because the pair tests need a depth above 0.
    /// </summary>
    public static bool Overlaps(in ColliderShape a, in ColliderShape b) => Penetration(a, b, out _, out _);

    /// <summary>Signed distance from a point to a box: negative inside.</summary>
    public static float BoxDistance(in ColliderShape box, Vector3 p)
    {
        // For half sizes (1, 1, 1), the local point (4, 5, 0) gives q = (3, 4, -1), so outside is
        // 5 and inside is 0. The point (0.5, 0, 0) gives q = (-0.5, -1, -1), so outside is 0 and
        // the result is -0.5, the gap to the nearest face.
        var l = ToLocal(box, p);
        var q = Vector3.Abs(l) - box.Half;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> (0 for a ray) moving from <paramref name="origin"/> along the unit
    /// <paramref name="dir"/>: where it first touches the shape within <paramref name="maxDistance"/>. A shape that
    /// the sphere already overlaps at the start is not hit.
    /// </summary>
    public static bool Cast(in ColliderShape s, Vector3 origin, Vector3 dir, float radius, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        bool hit = s.Kind switch
        {
            ShapeKind.Box => CastBox(s, origin, dir, radius, out distance, out point, out normal),
            _ => CastCapsule(s.P0, s.P1, s.Radius, origin, dir, radius, out distance, out point, out normal),
        };
        // The range is checked last, so the out values can describe a hit beyond maxDistance when
        // this returns false. Read them only on true.
        return hit && distance <= maxDistance;
    }

    // ---- Push-out ----

    private static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float depth)
    {
        var d = ca - cb;
        float dist = d.Length();
        depth = ra + rb - dist;
        // Centres that coincide give no direction, so up is chosen to keep the normal at unit
        // length.
        normal = dist > Epsilon ? d / dist : Vector3.UnitY;
        return depth > 0;
    }

    private static bool SphereBox(Vector3 c, float r, in ColliderShape box, out Vector3 normal, out float depth)
    {
        // Clamping the local centre to the half sizes gives the box's nearest point. A centre
        // inside is left unchanged by the clamp, so diff is zero and gives no direction, which is
        // why that case is handled apart.
        var l = ToLocal(box, c);
        var q = Vector3.Clamp(l, -box.Half, box.Half);
        var diff = l - q;
        float dist2 = diff.LengthSquared();
        Vector3 nLocal;
        if (dist2 > Epsilon * Epsilon)
        {
            float dist = MathF.Sqrt(dist2);
            depth = r - dist;
            nLocal = diff / dist;
        }
        else
        {
            // Centre inside: leave through the nearest face.
            float gx = box.Half.X - MathF.Abs(l.X), gy = box.Half.Y - MathF.Abs(l.Y), gz = box.Half.Z - MathF.Abs(l.Z);
            // The push covers the gap to the face plus the radius, so the whole sphere gets out.
            // With half sizes 1, a local centre of (0.8, 0, 0) and r = 0.5, gx is 0.2 and the
            // depth 0.7 along +X. Ties go to X, then Y.
            if (gx <= gy && gx <= gz) { nLocal = new Vector3(Sign(l.X), 0, 0); depth = r + gx; }
            else if (gy <= gz) { nLocal = new Vector3(0, Sign(l.Y), 0); depth = r + gy; }
            else { nLocal = new Vector3(0, 0, Sign(l.Z)); depth = r + gz; }
        }
        normal = ToWorldDirection(box, nLocal);
        return depth > 0;
    }

    /// <summary>Separating-axis test of two boxes; the push-out is along the axis of least overlap.</summary>
    private static bool BoxBox(in ColliderShape a, in ColliderShape b, out Vector3 normal, out float depth)
    {
        var t = a.Center - b.Center;
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        // Two boxes are apart exactly when some axis separates them, and the candidates are the
        // three face axes of each and the nine cross products of their edges. The first separating
        // axis ends the test, leaving a depth of 0 or less and a normal that means nothing.
        ReadOnlySpan<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        ReadOnlySpan<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        for (int i = 0; i < 3; i++)
        {
            if (!TestAxis(a, b, t, axesA[i], false, ref normal, ref depth)) return false;
            if (!TestAxis(a, b, t, axesB[i], false, ref normal, ref depth)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(axesA[i], axesB[j]);
            float len2 = axis.LengthSquared();
            if (len2 < 1e-8f) continue; // parallel edges: the face axes already decide
            // The cross product is scaled to unit length because overlaps measured along a longer
            // or shorter axis could not be compared as distances.
            if (!TestAxis(a, b, t, axis / MathF.Sqrt(len2), true, ref normal, ref depth)) return false;
        }
        return depth > 0;
    }

    private static bool TestAxis(in ColliderShape a, in ColliderShape b, Vector3 t, Vector3 axis, bool edge,
        ref Vector3 normal, ref float depth)
    {
        // The boxes' shadows on the axis overlap by the sum of their half-lengths less the
        // distance between their centres. The axis must have unit length for this to be a true
        // distance.
        float ra = Project(a, axis), rb = Project(b, axis);
        float dist = Vector3.Dot(t, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap <= 0)
        {
            depth = overlap;
            return false;
        }
        // Edge axes must beat face axes clearly, so resting boxes push straight out of the face they rest on.
        bool better = edge ? overlap * 1.05f + 1e-3f < depth : overlap < depth;
        // Face axes are tested first, so an edge axis competes with the best face depth. Against
        // 0.1, an edge overlap must be under about 0.094 to win.
        if (better)
        {
            depth = overlap;
            // t runs from b to a, so this sign makes the normal push a away from b.
            normal = dist >= 0 ? axis : -axis;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. A box with half sizes 1 turned 45
    /// degrees about Z casts about 0.707 + 0.707 = 1.414 on world X.
    /// </summary>
    private static float Project(in ColliderShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>The point of a capsule's segment nearest to (or deepest inside) another shape.</summary>
    private static Vector3 NearestOnSegment(in ColliderShape capsule, in ColliderShape other)
    {
        switch (other.Kind)
        {
            case ShapeKind.Sphere:
                return ClosestOnSegment(capsule.P0, capsule.P1, other.Center);
            case ShapeKind.Capsule:
                ClosestBetweenSegments(capsule.P0, capsule.P1, other.P0, other.P1, out var onCapsule, out _);
                return onCapsule;
            default:
                // The signed distance to a box is convex along the segment: a golden-section search finds its least value.
                var p0 = capsule.P0;
                var d = capsule.P1 - capsule.P0;
                if (d.LengthSquared() < Epsilon * Epsilon) return p0;
                const float G = 0.618034f;
                float lo = 0f, hi = 1f;
                // The probes start at 0.382 and 0.618 of the interval. With this ratio, the probe
                // that survives a cut lands where the next round needs one, so each round costs
                // just one new distance.
                float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
                float f1 = BoxDistance(other, p0 + d * x1), f2 = BoxDistance(other, p0 + d * x2);
                // Each round keeps 0.618 of the interval, so 28 rounds narrow it to roughly 1.4e-6
                // of the segment's length.
                for (int i = 0; i < 28; i++)
                {
                    // On a convex curve the least value cannot lie beyond the higher probe, so
                    // that end is cut off.
                    if (f1 <= f2)
                    {
                        hi = x2; x2 = x1; f2 = f1;
                        x1 = hi - G * (hi - lo);
                        f1 = BoxDistance(other, p0 + d * x1);
                    }
                    else
                    {
                        lo = x1; x1 = x2; f1 = f2;
                        x2 = lo + G * (hi - lo);
                        f2 = BoxDistance(other, p0 + d * x2);
                    }
                }
                float best = (lo + hi) * 0.5f;
                // The ends are candidates too: the search only narrows inside the interval.
                float fBest = BoxDistance(other, p0 + d * best);
                if (BoxDistance(other, p0) < fBest) return p0;
                if (BoxDistance(other, capsule.P1) < fBest) return capsule.P1;
                return p0 + d * best;
        }
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Epsilon * Epsilon) return a;
        // t is the projection's share of the segment, held to its ends. From (0, 0, 0) to (4, 0,
        // 0), the point (6, 1, 0) gives 24 / 16 = 1.5, clamped to 1, the far end. The check above
        // avoids dividing by zero for a segment without length.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Finds c1 = p1 + d1 * s and c2 = p2 + d2 * t with s and t in 0..1. A segment too short to
    /// have a direction is treated as its start point.
    /// </summary>
    private static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // This is the nearest point between the endless lines, clamped to the first
                // segment. Near-parallel lines have no single answer and would divide by almost
                // zero, so s starts at 0 and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s must be solved again for that end.
                // Otherwise the pair would no longer be the nearest.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---- Casts ----

    /// <summary>A sphere cast against a capsule (a sphere is a capsule with both ends together).</summary>
    private static bool CastCapsule(Vector3 p0, Vector3 p1, float shapeRadius, Vector3 o, Vector3 d, float castRadius,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0;
        point = normal = default;
        // A sphere of radius 0.25 meeting a shape of radius 0.5 is the same as its centre meeting
        // one of radius 0.75.
        float r = shapeRadius + castRadius;
        if (Vector3.DistanceSquared(ClosestOnSegment(p0, p1, o), o) < r * r) return false;
        if (!RayCapsule(p0, p1, r, o, d, out float t)) return false;
        normal = OutwardFromSegment(p0, p1, o + d * t, -d, out var onAxis);
        distance = t;
        // Only the shape's own radius is used here, which puts the point on the real surface and
        // not on the grown one.
        point = onAxis + normal * shapeRadius;
        return true;
    }

    /// <summary>First entry of a ray into a capsule, from outside it.</summary>
    private static bool RayCapsule(Vector3 p0, Vector3 p1, float r, Vector3 o, Vector3 d, out float tHit)
    {
        tHit = float.MaxValue;
        var axis = p1 - p0;
        float length = axis.Length();
        if (length > Epsilon)
        {
            var u = axis / length;
            var m = o - p0;
            // Removing the part along the axis turns the side of the capsule into a circle in a
            // flat plane, solved as a quadratic in t. A ray parallel to the axis has no such part
            // left and can enter only through the end balls.
            var dPerp = d - u * Vector3.Dot(d, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float a = dPerp.LengthSquared();
            if (a > Epsilon * Epsilon)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    float along = Vector3.Dot(m + d * t, u);
                    // The quadratic describes an endless cylinder, so a hit counts only between
                    // the two ends. Past them the end balls below decide, and the earliest entry
                    // wins.
                    if (t >= 0 && along >= 0 && along <= length) tHit = t;
                }
            }
        }
        if (RaySphere(p0, r, o, d, out float t0) && t0 < tHit) tHit = t0;
        if (length > Epsilon && RaySphere(p1, r, o, d, out float t1) && t1 < tHit) tHit = t1;
        return tHit < float.MaxValue;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        // Outside the sphere and heading away from its centre, so there is no entry ahead.
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // The formula has no leading coefficient because d must be a unit vector. From (-5, 0, 0)
        // along +X at a unit sphere on the origin, b = -5, cc = 24 and t = 5 - 1 = 4. A start
        // inside makes this root negative, which is no hit.
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    /// <summary>
    /// A sphere cast against a box: the ray against the box grown by the radius, then, where the entry point
    /// lies off a face (near an edge or a corner), against the rounded edges as capsules.
    /// </summary>
    private static bool CastBox(in ColliderShape box, Vector3 origin, Vector3 dir, float r,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0;
        point = normal = default;
        if (BoxDistance(box, origin) < r) return false; // overlapping at the start
        var o = ToLocal(box, origin);
        // A direction is only turned, not shifted, so ToLocal, which subtracts the centre, would
        // be wrong here.
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        var h = box.Half;
        var e = h + new Vector3(r);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float faceSign = 0;
        for (int i = 0; i < 3; i++)
        {
            // The ray is inside the grown box while it is between all three pairs of faces: from
            // the latest entry, tMin, to the earliest exit, tMax. The axis that sets tMin names
            // the face entered, and faceSign tells which of its two sides.
            float oi = Get(o, i), di = Get(d, i), ei = Get(e, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > ei) return false;
                continue;
            }
            float t1 = (-ei - oi) / di, t2 = (ei - oi) / di;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; faceSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMax < 0 || axis < 0) return false;

        Vector3 nLocal, pLocal;
        // A negative tMin means the start is inside the grown box but clear of the real one, as
        // near a corner, so the flat face cannot be the answer.
        if (tMin >= 0 && (r < Epsilon || OutsideAxes(o + d * tMin, h, axis) == 0))
        {
            distance = tMin;
            nLocal = Unit(axis) * faceSign;
            // Stepping back by r goes from the sphere's centre to the real face. With half sizes
            // 1, r = 0.5 and a start at (-5, 0, 0) along +X, tMin is 3.5, the centre is at x =
            // -1.5 and the contact at x = -1.
            pLocal = o + d * tMin - nLocal * r;
        }
        else
        {
            // Near an edge or corner: the rounded box there is made of capsules along the twelve edges.
            float best = float.MaxValue;
            Vector3 bestA = default, bestB = default;
            for (int k = 0; k < 3; k++)
            {
                // k is the axis the edge runs along, and the signs on i and j pick one of the four
                // edges parallel to it.
                int i = (k + 1) % 3, j = (k + 2) % 3;
                for (int si = -1; si <= 1; si += 2)
                for (int sj = -1; sj <= 1; sj += 2)
                {
                    var a = Vector3.Zero;
                    Set(ref a, i, si * Get(h, i));
                    Set(ref a, j, sj * Get(h, j));
                    var b = a;
                    Set(ref a, k, -Get(h, k));
                    Set(ref b, k, Get(h, k));
                    if (RayCapsule(a, b, r, o, d, out float t) && t < best)
                    {
                        best = t;
                        bestA = a;
                        bestB = b;
                    }
                }
            }
            // The grown box has square corners, so a ray can enter it and still miss. With half
            // sizes 1 and r = 0.5, a path along X at y = z = 1.4 passes the corner at about 0.566,
            // more than r.
            if (best == float.MaxValue) return false;
            distance = best;
            nLocal = OutwardFromSegment(bestA, bestB, o + d * best, -d, out pLocal);
        }
        normal = ToWorldDirection(box, nLocal);
        // ToWorldDirection only turns the vector, so the centre is added to make a position.
        point = box.Center + ToWorldDirection(box, pLocal);
        return true;
    }

    /// <summary>How many of the two axes other than the entry face's lie beyond the box's half sizes.</summary>
    private static int OutsideAxes(Vector3 p, Vector3 h, int entryAxis)
    {
        int n = 0;
        // The small slack keeps rounding from sending an entry at the very border of a face to the
        // edge search.
        for (int i = 0; i < 3; i++)
            if (i != entryAxis && MathF.Abs(Get(p, i)) > Get(h, i) + 1e-5f) n++;
        return n;
    }

    // ---- Helpers ----

    /// <summary>The unit direction from the segment's nearest point to a sphere centre touching it.</summary>
    private static Vector3 OutwardFromSegment(Vector3 a, Vector3 b, Vector3 centre, Vector3 fallback, out Vector3 onSegment)
    {
        onSegment = ClosestOnSegment(a, b, centre);
        var n = centre - onSegment;
        float len = n.Length();
        // A centre lying on the segment gives no direction. The callers pass the reversed cast
        // direction for that case, so the normal still faces the cast.
        return len > Epsilon ? n / len : fallback;
    }

    private static Vector3 ToLocal(in ColliderShape box, Vector3 p)
    {
        var d = p - box.Center;
        // The dot products are coordinates only if the box's axes are unit length and at right
        // angles. Lengths then stay the same in both spaces, so local distances need no scaling.
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    private static Vector3 ToWorldDirection(in ColliderShape box, Vector3 l) => box.AxisX * l.X + box.AxisY * l.Y + box.AxisZ * l.Z;

    /// <summary>
    /// Zero counts as positive, so a sphere centred exactly in a box still gets a usable push
    /// direction.
    /// </summary>
    private static float Sign(float v) => v < 0 ? -1f : 1f;

    private static Vector3 Unit(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Get(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Takes the vector by reference because Vector3 is a struct, and a change to a copy would be
    /// lost.
    /// </summary>
    private static void Set(ref Vector3 v, int i, float value)
    {
        switch (i)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
    }
}
