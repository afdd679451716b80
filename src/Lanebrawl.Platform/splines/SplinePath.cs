using System.Numerics;

namespace Lanebrawl.Platform.Splines;

/// <summary>
/// A smooth path through control points, on its own object: the points are in that object's local
/// space and every answer is in world space. Fractions (percent, 0 at the start, 1 at the end) are
/// fractions of the path's world length, so equal steps of fraction are equal distances.
/// Fractions outside 0..1 are held at the ends of an open path and wrap around a closed one.
/// Change the points through <see cref="points"/>, or edit the array and call <see cref="Rebuild"/>.
/// </summary>
public sealed class SplinePath : Component, IContentValidator
{
    private readonly SplineCurve _curve = new();
    private SplinePoint[] _points = [];
    private bool _closed;
    private bool _built;

    // Content files give the points as positions with optional sizes.
    [SerializeField] private Vector3[] controlPoints = [];
    [SerializeField] private float[] controlSizes = [];
    [SerializeField] private bool closed;

    /// <summary>The control points, in the object's local space. Setting them rebuilds the path.</summary>
    public SplinePoint[] points
    {
        get => _points;
        set => Rebuild(value ?? [], _closed);
    }

    /// <summary>A closed path runs from its last point back to its first.</summary>
    public bool isClosed
    {
        get => _closed;
        set
        {
            if (_closed != value) Rebuild(_points, value);
        }
    }

    /// <summary>Raised after every rebuild, for the things placed on the path and its mesh.</summary>
    public event Action? onRebuild;

    /// <summary>The world length of the whole path.</summary>
    public double length
    {
        get
        {
            Current();
            return _curve.Length;
        }
    }

    /// <summary>Rebuilds the curve and its length table from <see cref="points"/>.</summary>
    public void Rebuild() => Rebuild(_points, _closed);

    // Points that are refused leave the path as it was.
    private void Rebuild(SplinePoint[] newPoints, bool closed)
    {
        if (Owner is null)
        {
            // Points given before the path is on an object are built when it wakes or is first used.
            _points = newPoints;
            _closed = closed;
            _built = false;
            return;
        }
        _curve.Build(newPoints, closed, transform.localToWorldMatrix);
        _points = newPoints;
        _closed = closed;
        _built = true;
        onRebuild?.Invoke();
    }

    protected internal override void Awake()
    {
        TakeContentPoints();
        if (!_built) Rebuild();
    }

    // The points a content file gives, taken when the path wakes or is first asked (a level being checked before it wakes).
    private void TakeContentPoints()
    {
        if (_points.Length > 0 || controlPoints.Length == 0) return;
        var pts = new SplinePoint[controlPoints.Length];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = new SplinePoint(controlPoints[i], Vector3.UnitY, i < controlSizes.Length ? controlSizes[i] : 1f);
        _points = pts;
        _closed = closed;
        _built = false;
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (controlPoints.Length > ContentLimits.SplinePoints)
            errors.Add(nameof(controlPoints), $"a path holds at most {ContentLimits.SplinePoints} points, found {controlPoints.Length}");
    }

    /// <summary>The path at a fraction of its length.</summary>
    public SplineSample Evaluate(double percent)
    {
        var m = Current();
        double p = ClampPercent(percent);
        return Sample(_curve.ParameterAtDistance(p * _curve.Length), p, m);
    }

    /// <summary>
    /// Whether every point of the path lies at least <paramref name="distance"/> from <paramref name="worldPoint"/>
    /// on the ground (x and z): a quick answer that spares a projection for what stands well away.
    /// </summary>
    public bool FlatlyFartherThan(Vector3 worldPoint, float distance)
    {
        var m = Current();
        return _curve.FlatlyFartherThan(worldPoint, m, distance);
    }

    /// <summary>The point of the path nearest to <paramref name="worldPoint"/>, looked for between two fractions.</summary>
    public SplineSample Project(Vector3 worldPoint, double from = 0, double to = 1)
    {
        var m = Current();
        from = Math.Clamp(from, 0, 1);
        to = Math.Clamp(to, 0, 1);
        if (from > to) (from, to) = (to, from);
        double len = _curve.Length;
        double t = _curve.Project(worldPoint, m, from * len, to * len);
        double p = len > 0 ? Math.Clamp(_curve.DistanceAtParameter(t) / len, from, to) : from;
        return Sample(t, p, m);
    }

    /// <summary>The world length of the path between two fractions, whichever comes first.</summary>
    public double CalculateLength(double from = 0, double to = 1)
    {
        Current();
        return Math.Abs(ClampPercent(to) - ClampPercent(from)) * _curve.Length;
    }

    /// <summary>The fraction reached by going a world distance from a fraction, held at the ends of an open path.</summary>
    public double Travel(double fromPercent, double distance, SplineDirection direction = SplineDirection.Forward)
    {
        Current();
        double len = _curve.Length;
        if (len <= 1e-9) return ClampPercent(fromPercent);
        return ClampPercent(fromPercent + (int)direction * distance / len);
    }

    /// <summary>The path at a fraction in the object's own space, for the mesh drawn on it.</summary>
    internal SplineSample EvaluateLocal(double percent)
    {
        Current();
        double p = ClampPercent(percent);
        return Sample(_curve.ParameterAtDistance(p * _curve.Length), p, Matrix4x4.Identity);
    }

    internal double ClampPercent(double p)
    {
        if (p >= 0 && p <= 1) return p;
        if (double.IsNaN(p)) return 0;
        return _closed ? p - Math.Floor(p) : Math.Clamp(p, 0, 1);
    }

    private Matrix4x4 Current()
    {
        var m = transform.localToWorldMatrix;
        if (!_built)
        {
            TakeContentPoints();
            Rebuild();
        }
        else _curve.EnsureMeasuredWith(m);
        return m;
    }

    private SplineSample Sample(double t, double percent, in Matrix4x4 m)
    {
        var forward = Vector3.TransformNormal(_curve.TangentAt(t), m);
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var up = Vector3.TransformNormal(_curve.NormalAt(t), m);
        up -= Vector3.Dot(up, forward) * forward;
        if (up.LengthSquared() < 1e-10f)
        {
            // The path runs straight along its up here: take any square up.
            up = Vector3.Cross(forward, MathF.Abs(forward.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }
        up = Vector3.Normalize(up);
        return new SplineSample
        {
            position = Vector3.Transform(_curve.PositionAt(t), m),
            forward = forward,
            up = up,
            right = Vector3.Cross(up, forward),
            size = _curve.SizeAt(t),
            percent = percent,
        };
    }
}
