using System.Numerics;

namespace Lanebrawl.Platform.Splines;

/// <summary>
/// The curve behind a <see cref="SplinePath"/>, in the path object's local space, with a table from
/// curve parameter to world arc length so that fractions of the path are fractions of its length.
/// The parameter t runs from 0 to the span count; span i goes from point i to point i + 1.
/// Everything a frame asks of it works on arrays made when it is built, so asking allocates nothing.
/// </summary>
internal sealed class SplineCurve
{
    // Centripetal Catmull-Rom: it passes through every point like the uniform form, but never
    // overshoots into loops or cusps where the points are unevenly spaced, which a road needs.
    private const float Alpha = 0.5f;
    private const double TableSpacing = 0.2;
    private const int MinStepsPerSpan = 16;
    private const int MaxStepsPerSpan = 4096;
    private const int MaxProjectCandidates = 8;
    private const int RefineSteps = 40;
    private const float SamePointDistance = 1e-5f;

    // Span i: position(u) = a + b u + c u^2 + d u^3, u in [0, 1].
    private Vector3[] _a = [], _b = [], _c = [], _d = [];
    private Vector3[] _normal0 = [], _normal1 = [];
    private float[] _size0 = [], _size1 = [];
    private int _spans;

    private double[] _tableT = [];
    private double[] _tableS = [];
    private Vector3[] _tablePos = [];
    private double[] _segmentDist = [];
    private readonly int[] _candidates = new int[MaxProjectCandidates];
    private readonly double[] _candidateDist = new double[MaxProjectCandidates];

    private Matrix4x4 _measuredWith;
    private double _chordError;

    public double Length { get; private set; }

    public int SpanCount => _spans;

    public void Build(ReadOnlySpan<SplinePoint> points, bool closed, in Matrix4x4 localToWorld)
    {
        var unique = Distinct(points, closed);
        int n = unique.Count;
        closed &= n >= 2;
        _spans = n < 2 ? 1 : closed ? n : n - 1;
        Resize(ref _a, _spans); Resize(ref _b, _spans); Resize(ref _c, _spans); Resize(ref _d, _spans);
        Resize(ref _normal0, _spans); Resize(ref _normal1, _spans);
        Resize(ref _size0, _spans); Resize(ref _size1, _spans);

        if (n < 2)
        {
            // No path to run along: a single place (the object's origin when there are no points at all).
            var only = n == 1 ? unique[0] : new SplinePoint(Vector3.Zero);
            _a[0] = only.position;
            _b[0] = _c[0] = _d[0] = Vector3.Zero;
            _normal0[0] = _normal1[0] = UpOf(only);
            _size0[0] = _size1[0] = only.size;
        }
        else
        {
            for (int i = 0; i < _spans; i++) BuildSpan(unique, i, closed);
        }
        BuildTable(localToWorld);
    }

    private static List<SplinePoint> Distinct(ReadOnlySpan<SplinePoint> points, bool closed)
    {
        var list = new List<SplinePoint>(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!IsFinite(p.position) || !IsFinite(p.normal) || !float.IsFinite(p.size))
                throw new ArgumentException($"spline point {i} is not a finite number ({p})");
            if (p.size < 0)
                throw new ArgumentException($"spline point {i} has a size below zero ({p.size})");
            // A point on top of the last one would make a span of no length and no direction.
            if (list.Count > 0 && Vector3.Distance(list[^1].position, p.position) < SamePointDistance) continue;
            list.Add(p);
        }
        if (closed && list.Count > 2 && Vector3.Distance(list[0].position, list[^1].position) < SamePointDistance)
            list.RemoveAt(list.Count - 1);
        return list;
    }

    private void BuildSpan(List<SplinePoint> pts, int i, bool closed)
    {
        int n = pts.Count;
        Vector3 p1 = pts[i].position;
        Vector3 p2 = pts[(i + 1) % n].position;
        Vector3 p0 = i > 0 || closed ? pts[(i - 1 + n) % n].position : 2 * p1 - p2;
        Vector3 p3 = i + 2 < n || closed ? pts[(i + 2) % n].position : 2 * p2 - p1;

        float dt0 = Knot(p0, p1), dt1 = Knot(p1, p2), dt2 = Knot(p2, p3);
        if (dt0 < 1e-4f) dt0 = dt1;
        if (dt2 < 1e-4f) dt2 = dt1;
        // Tangents of the non-uniform form, scaled to the span's unit parameter.
        Vector3 m1 = ((p1 - p0) / dt0 - (p2 - p0) / (dt0 + dt1) + (p2 - p1) / dt1) * dt1;
        Vector3 m2 = ((p2 - p1) / dt1 - (p3 - p1) / (dt1 + dt2) + (p3 - p2) / dt2) * dt1;

        _a[i] = p1;
        _b[i] = m1;
        _c[i] = -3 * p1 - 2 * m1 + 3 * p2 - m2;
        _d[i] = 2 * p1 + m1 - 2 * p2 + m2;
        _normal0[i] = UpOf(pts[i]);
        _normal1[i] = UpOf(pts[(i + 1) % n]);
        _size0[i] = pts[i].size;
        _size1[i] = pts[(i + 1) % n].size;
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Pow(Vector3.Distance(a, b), Alpha);

    private static Vector3 UpOf(SplinePoint p) =>
        p.normal.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(p.normal);

    private void BuildTable(in Matrix4x4 m)
    {
        Span<int> steps = _spans <= 256 ? stackalloc int[_spans] : new int[_spans];
        int entries = 1;
        for (int i = 0; i < _spans; i++)
        {
            // A rough world length from eight chords decides how finely this span is tabled.
            double rough = 0;
            var prev = _a[i];
            for (int k = 1; k <= 8; k++)
            {
                var p = SpanPosition(i, k / 8f);
                rough += Vector3.TransformNormal(p - prev, m).Length();
                prev = p;
            }
            steps[i] = (int)Math.Clamp(Math.Ceiling(rough / TableSpacing), MinStepsPerSpan, MaxStepsPerSpan);
            entries += steps[i];
        }
        Resize(ref _tableT, entries);
        Resize(ref _tableS, entries);
        Resize(ref _tablePos, entries);
        Resize(ref _segmentDist, entries - 1);
        int e = 0;
        _tableT[e] = 0;
        _tablePos[e] = _a[0];
        e++;
        for (int i = 0; i < _spans; i++)
            for (int k = 1; k <= steps[i]; k++)
            {
                double u = (double)k / steps[i];
                _tableT[e] = i + u;
                _tablePos[e] = SpanPosition(i, (float)u);
                e++;
            }
        Measure(m);
        _boxesValid = false;
    }

    // World boxes of runs of the table, for a quick answer about what lies far from the whole curve.
    private const int BoxRun = 32;

    // What the curve may stray past its table's points beyond the measured chord error: table points lie a
    // fifth of a unit apart, so a bulge the midpoints missed is far smaller than this.
    private const float BoxSlack = 0.5f;

    private Vector3[] _boxMin = [], _boxMax = [];
    private Matrix4x4 _boxesFor;
    private bool _boxesValid;

    /// <summary>Whether every point of the curve lies at least <paramref name="distance"/> from <paramref name="world"/> on the ground (x and z).</summary>
    public bool FlatlyFartherThan(Vector3 world, in Matrix4x4 m, float distance)
    {
        if (_tablePos.Length == 0) return false;
        if (!_boxesValid || _boxesFor != m) BuildBoxes(m);
        float reach = distance + (float)_chordError + BoxSlack;
        float reach2 = reach * reach;
        for (int i = 0; i < _boxMin.Length; i++)
        {
            float dx = MathF.Max(MathF.Max(_boxMin[i].X - world.X, world.X - _boxMax[i].X), 0f);
            float dz = MathF.Max(MathF.Max(_boxMin[i].Z - world.Z, world.Z - _boxMax[i].Z), 0f);
            if (dx * dx + dz * dz < reach2) return false;
        }
        return true;
    }

    private void BuildBoxes(in Matrix4x4 m)
    {
        int last = _tablePos.Length - 1;
        int count = Math.Max(1, (last + BoxRun - 1) / BoxRun);
        Resize(ref _boxMin, count);
        Resize(ref _boxMax, count);
        for (int b = 0; b < count; b++)
        {
            // Each run shares its last point with the next, so every chord lies inside one box.
            int from = b * BoxRun, to = Math.Min(last, from + BoxRun);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int j = from; j <= to; j++)
            {
                var p = Vector3.Transform(_tablePos[j], m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            _boxMin[b] = min;
            _boxMax[b] = max;
        }
        _boxesFor = m;
        _boxesValid = true;
    }

    /// <summary>Measures lengths again when the object's scale or rotation changed since they were taken.</summary>
    public void EnsureMeasuredWith(in Matrix4x4 m)
    {
        if (!SameLinearPart(m, _measuredWith)) Measure(m);
    }

    private void Measure(in Matrix4x4 m)
    {
        _measuredWith = m;
        double s = 0, chordError = 0;
        _tableS[0] = 0;
        for (int j = 1; j < _tableS.Length; j++)
        {
            var a = _tablePos[j - 1];
            var b = _tablePos[j];
            s += ArcLength(_tableT[j - 1], _tableT[j], m);
            _tableS[j] = s;
            var mid = PositionAt(0.5 * (_tableT[j - 1] + _tableT[j]));
            chordError = Math.Max(chordError, Vector3.TransformNormal(mid - 0.5f * (a + b), m).Length());
        }
        Length = s;
        _chordError = chordError;
    }

    private static bool SameLinearPart(in Matrix4x4 x, in Matrix4x4 y) =>
        x.M11 == y.M11 && x.M12 == y.M12 && x.M13 == y.M13 &&
        x.M21 == y.M21 && x.M22 == y.M22 && x.M23 == y.M23 &&
        x.M31 == y.M31 && x.M32 == y.M32 && x.M33 == y.M33;

    // ---- Evaluation at a curve parameter (local space) ----

    private void Split(double t, out int span, out float u)
    {
        if (t <= 0) { span = 0; u = 0; return; }
        if (t >= _spans) { span = _spans - 1; u = 1; return; }
        span = (int)t;
        u = (float)(t - span);
    }

    private Vector3 SpanPosition(int i, float u) => _a[i] + u * (_b[i] + u * (_c[i] + u * _d[i]));

    public Vector3 PositionAt(double t)
    {
        Split(t, out int i, out float u);
        return SpanPosition(i, u);
    }

    /// <summary>Unit direction of travel; along the chord where the curve stands still, +Z when there is no chord.</summary>
    public Vector3 TangentAt(double t)
    {
        Split(t, out int i, out float u);
        var d = _b[i] + u * (2 * _c[i] + 3 * u * _d[i]);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        var chord = _b[i] + _c[i] + _d[i];
        return chord.LengthSquared() > 1e-12f ? Vector3.Normalize(chord) : Vector3.UnitZ;
    }

    /// <summary>The points' up blended along the span (not yet square to the tangent).</summary>
    public Vector3 NormalAt(double t)
    {
        Split(t, out int i, out float u);
        var n = Vector3.Lerp(_normal0[i], _normal1[i], u);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : _normal0[i];
    }

    public float SizeAt(double t)
    {
        Split(t, out int i, out float u);
        return _size0[i] + (_size1[i] - _size0[i]) * u;
    }

    // ---- Arc length ----

    public double ParameterAtDistance(double s)
    {
        int j = Interval(_tableS, s);
        double t = Lerp(_tableS, _tableT, j, s);
        if (_tableT.Length < 2) return t;
        // The table alone is a straight-line guess inside each step, which shows as a flutter in speed
        // where the curve's own pace changes fast; a few Newton steps on the true length remove it.
        double t0 = _tableT[j], t1 = _tableT[j + 1], target = s - _tableS[j];
        for (int k = 0; k < 3; k++)
        {
            double speed = Speed(t);
            if (speed < 1e-9) break;
            t = Math.Clamp(t - (ArcLength(t0, t, _measuredWith) - target) / speed, t0, t1);
        }
        return t;
    }

    public double DistanceAtParameter(double t)
    {
        int j = Interval(_tableT, t);
        if (_tableT.Length < 2) return 0;
        return _tableS[j] + ArcLength(_tableT[j], Math.Clamp(t, _tableT[j], _tableT[j + 1]), _measuredWith);
    }

    // World length of the curve between two parameters of one table step (three-point Gauss-Legendre).
    private double ArcLength(double from, double to, in Matrix4x4 m)
    {
        double half = 0.5 * (to - from), mid = 0.5 * (from + to);
        if (half == 0) return 0;
        const double node = 0.7745966692414834;
        return half * (5.0 / 9 * Speed(mid - half * node, m) + 8.0 / 9 * Speed(mid, m) + 5.0 / 9 * Speed(mid + half * node, m));
    }

    private double Speed(double t) => Speed(t, _measuredWith);

    private double Speed(double t, in Matrix4x4 m)
    {
        Split(t, out int i, out float u);
        return Vector3.TransformNormal(_b[i] + u * (2 * _c[i] + 3 * u * _d[i]), m).Length();
    }

    // Index j of the table interval [j, j + 1] that holds x (the table is sorted).
    private static int Interval(double[] keys, double x)
    {
        int lo = 0, hi = keys.Length - 2;
        if (hi <= 0 || x <= keys[0]) return 0;
        if (x >= keys[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid] <= x) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private static double Lerp(double[] keys, double[] values, int j, double x)
    {
        if (keys.Length < 2) return values[0];
        double k0 = keys[j], k1 = keys[j + 1];
        double f = k1 - k0 > 1e-12 ? Math.Clamp((x - k0) / (k1 - k0), 0, 1) : 0;
        return values[j] + f * (values[j + 1] - values[j]);
    }

    // ---- Projection ----

    /// <summary>
    /// The curve parameter of the point nearest to <paramref name="world"/> between the distances
    /// <paramref name="sFrom"/> and <paramref name="sTo"/>. A coarse pass over the table's chords finds
    /// every stretch that could hold the nearest point (a U-turn brings two stretches close), then each
    /// is refined on the curve itself.
    /// </summary>
    public double Project(Vector3 world, in Matrix4x4 m, double sFrom, double sTo)
    {
        double tFrom = ParameterAtDistance(sFrom), tTo = ParameterAtDistance(sTo);
        int jFrom = Interval(_tableS, sFrom), jTo = Interval(_tableS, sTo);
        if (_tableS.Length < 2 || tTo - tFrom < 1e-12) return tFrom;

        double best = double.MaxValue;
        var prev = Vector3.Transform(_tablePos[jFrom], m);
        for (int j = jFrom; j <= jTo; j++)
        {
            var next = Vector3.Transform(_tablePos[j + 1], m);
            double d = SegmentDistance(world, prev, next);
            _segmentDist[j] = d;
            if (d < best) best = d;
            prev = next;
        }

        // Chords stray from the curve by at most the chord error, so the nearest point lies on a
        // stretch whose chord is within twice that of the best one.
        double limit = best + 2 * _chordError + 1e-6;
        int count = 0;
        for (int j = jFrom; j <= jTo; j++)
        {
            double d = _segmentDist[j];
            if (d > limit) continue;
            if (j > jFrom && _segmentDist[j - 1] < d) continue;
            if (j < jTo && _segmentDist[j + 1] < d) continue;
            count = Insert(j, d, count);
        }

        double bestT = tFrom, bestDist = double.MaxValue;
        for (int c = 0; c < count; c++)
        {
            int j = _candidates[c];
            double lo = Math.Max(_tableT[Math.Max(j - 1, jFrom)], tFrom);
            double hi = Math.Min(_tableT[Math.Min(j + 2, jTo + 1)], tTo);
            double t = Refine(world, m, lo, hi, out double dist);
            if (dist < bestDist) { bestDist = dist; bestT = t; }
        }
        return bestT;
    }

    // Keeps the few nearest candidates, nearest first.
    private int Insert(int j, double d, int count)
    {
        int at = count < MaxProjectCandidates ? count : MaxProjectCandidates - 1;
        if (count == MaxProjectCandidates && d >= _candidateDist[at]) return count;
        while (at > 0 && _candidateDist[at - 1] > d)
        {
            _candidates[at] = _candidates[at - 1];
            _candidateDist[at] = _candidateDist[at - 1];
            at--;
        }
        _candidates[at] = j;
        _candidateDist[at] = d;
        return Math.Min(count + 1, MaxProjectCandidates);
    }

    private static double SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float f = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + f * ab);
    }

    // Golden-section search for the nearest point of the curve between two parameters.
    private double Refine(Vector3 world, in Matrix4x4 m, double lo, double hi, out double dist)
    {
        const double g = 0.6180339887498949;
        double x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        double f1 = DistanceTo(world, m, x1), f2 = DistanceTo(world, m, x2);
        for (int k = 0; k < RefineSteps; k++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = DistanceTo(world, m, x1); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = DistanceTo(world, m, x2); }
        }
        double t = 0.5 * (lo + hi);
        dist = DistanceTo(world, m, t);
        return t;
    }

    private double DistanceTo(Vector3 world, in Matrix4x4 m, double t) =>
        Vector3.DistanceSquared(Vector3.Transform(PositionAt(t), m), world);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void Resize<T>(ref T[] array, int length)
    {
        if (array.Length != length) array = new T[length];
    }
}
