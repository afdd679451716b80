using System.Numerics;

namespace Lanebrawl.Platform.Splines;

/// <summary>
/// Places its object at a fraction of a <see cref="SplinePath"/>, moved by <see cref="motionOffset"/>
/// along the path's right and up, and turned like the path when <see cref="applyRotation"/> is on.
/// It places the object when enabled, when any of its settings change and when the path rebuilds;
/// a disabled positioner leaves the object alone. Things that stand on the path may derive from it;
/// they call the base when they override <see cref="OnEnable"/> or <see cref="OnDisable"/>.
/// </summary>
public class SplinePositioner : Component
{
    private SplinePath? _spline;
    private SplinePath? _listeningTo;
    private double _position;
    private Vector2 _motionOffset;
    private bool _applyRotation = true;
    private Vector3 _rotationOffset;
    private SplineSample _result;

    public SplinePath? spline
    {
        get => _spline;
        set
        {
            _spline = value;
            Listen(EnabledCalled);
            Place();
        }
    }

    /// <summary>The fraction of the path where the object stands.</summary>
    public double position
    {
        get => _position;
        set
        {
            _position = value;
            Place();
        }
    }

    /// <summary>Sideways (x, right positive) and upward (y) offset in the path's frame.</summary>
    public Vector2 motionOffset
    {
        get => _motionOffset;
        set
        {
            _motionOffset = value;
            Place();
        }
    }

    public bool applyRotation
    {
        get => _applyRotation;
        set
        {
            _applyRotation = value;
            Place();
        }
    }

    /// <summary>Euler degrees turned on top of the path's rotation (an enemy faces back along the path).</summary>
    public Vector3 rotationOffset
    {
        get => _rotationOffset;
        set
        {
            _rotationOffset = value;
            Place();
        }
    }

    /// <summary>The path's sample where the object was last placed (the centre line, without the offset).</summary>
    public SplineSample result => _result;

    protected internal override void OnEnable()
    {
        Listen(true);
        Place();
    }

    protected internal override void OnDisable() => Listen(false);

    private void Listen(bool enabledNow)
    {
        var wanted = enabledNow && !EngineObject.IsNone(_spline) ? _spline : null;
        if (ReferenceEquals(wanted, _listeningTo)) return;
        if (_listeningTo is not null) _listeningTo.onRebuild -= Place;
        _listeningTo = wanted;
        if (wanted is not null) wanted.onRebuild += Place;
    }

    private void Place()
    {
        if (!isActiveAndEnabled || EngineObject.IsNone(_spline)) return;
        _result = _spline!.Evaluate(_position);
        var p = _result.PointAt(_motionOffset);
        if (_applyRotation)
            transform.SetPositionAndRotation(p, _rotationOffset == Vector3.Zero ? _result.rotation : _result.rotation * Rotations.Euler(_rotationOffset));
        else transform.position = p;
    }
}
