using System.Numerics;

namespace Lanebrawl.Platform.Splines;

using Time = Lanebrawl.Platform.Scene.Time;

/// <summary>
/// Carries its object along a <see cref="SplinePath"/> at a speed in world units per scaled second,
/// measured along the path, so it moves as fast through a turn as on a straight.
///
/// While following, it places its object every frame at the current fraction, moved by
/// <see cref="motionOffset"/> along the path's right and up, turned like the path (then by
/// <see cref="rotationOffset"/>) when <see cref="applyRotation"/> is on. Changing an offset while
/// following places the object at once. While not following it leaves the object alone, so other
/// code may move it; only <see cref="SetPercent"/> and <see cref="Restart"/> place it then.
/// Without a path it does nothing.
/// </summary>
public sealed class SplineFollower : Component
{
    private SplinePath? _spline;
    private double _percent;
    private double _startPosition;
    private bool _placed;
    private bool _atEnd;
    private Vector2 _motionOffset;
    private Vector3 _rotationOffset;
    private bool _applyRotation = true;
    private SplineSample _result;

    /// <summary>The path to follow; with none the follower does nothing.</summary>
    public SplinePath? spline
    {
        get => _spline;
        set
        {
            _spline = value;
            _atEnd = false;
        }
    }

    /// <summary>World units per scaled second along the path.</summary>
    public float followSpeed { get; set; }

    public bool follow { get; set; } = true;

    public SplineDirection direction { get; set; } = SplineDirection.Forward;

    public SplineWrapMode wrapMode { get; set; } = SplineWrapMode.Clamp;

    /// <summary>
    /// Where the follower begins (a fraction). Until it has been placed or has moved, setting this
    /// also sets the current fraction.
    /// </summary>
    public double startPosition
    {
        get => _startPosition;
        set
        {
            _startPosition = value;
            if (!_placed) _percent = Clamp(value);
        }
    }

    /// <summary>The current fraction along the path.</summary>
    public double percent => _percent;

    /// <summary>The path's sample at the current fraction (the centre line, without the offsets).</summary>
    public SplineSample result => _result;

    /// <summary>Sideways (x, right positive) and upward (y) offset in the path's frame.</summary>
    public Vector2 motionOffset
    {
        get => _motionOffset;
        set
        {
            _motionOffset = value;
            if (follow) Place();
        }
    }

    /// <summary>Euler degrees turned on top of the path's rotation.</summary>
    public Vector3 rotationOffset
    {
        get => _rotationOffset;
        set
        {
            _rotationOffset = value;
            if (follow) Place();
        }
    }

    /// <summary>Turn with the path (on) or keep the object's own rotation (off).</summary>
    public bool applyRotation
    {
        get => _applyRotation;
        set
        {
            _applyRotation = value;
            if (follow) Place();
        }
    }

    /// <summary>Raised when travel reaches an end of the path, with that end's fraction (0 or 1); once per arrival.</summary>
    public event Action<double>? onEndReached;

    /// <summary>Moves to a fraction and places the object there, following or not.</summary>
    public void SetPercent(double value)
    {
        _placed = true;
        _atEnd = false;
        _percent = Clamp(value);
        Place();
    }

    /// <summary>Starts again from a fraction, which becomes the start position.</summary>
    public void Restart(double startAt = 0)
    {
        _startPosition = startAt;
        SetPercent(startAt);
    }

    protected internal override void Start()
    {
        if (!_placed) _percent = Clamp(_startPosition);
        if (follow) Place();
    }

    protected internal override void Update()
    {
        if (!follow || EngineObject.IsNone(_spline)) return;
        double len = _spline!.length;
        double step = followSpeed * Time.deltaTime * (int)direction;
        if (len <= 1e-9 || step == 0)
        {
            Place();
            return;
        }
        _placed = true;
        double next = _percent + step / len;
        if (next > 0 && next < 1)
        {
            _percent = next;
            _atEnd = false;
            Place();
            return;
        }
        double end = next >= 1 ? 1 : 0;
        if (wrapMode == SplineWrapMode.Loop)
        {
            _percent = next - Math.Floor(next);
            Place();
            onEndReached?.Invoke(end);
            return;
        }
        _percent = end;
        Place();
        if (_atEnd) return;
        _atEnd = true;
        onEndReached?.Invoke(end);
    }

    private double Clamp(double p) => EngineObject.IsNone(_spline) ? Math.Clamp(p, 0, 1) : _spline!.ClampPercent(p);

    private void Place()
    {
        if (EngineObject.IsNone(_spline) || Owner is null) return;
        _result = _spline!.Evaluate(_percent);
        var position = _result.PointAt(_motionOffset);
        if (_applyRotation)
            transform.SetPositionAndRotation(position, _result.rotation * Rotations.Euler(_rotationOffset));
        else
            transform.position = position;
    }
}
