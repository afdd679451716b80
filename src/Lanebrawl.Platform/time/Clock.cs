namespace Lanebrawl.Platform.Time;

/// <summary>
/// The one clock of a world. Hosts advance it once a frame: the window host by real frame time,
/// the headless host by a fixed step, so a test can play a minute in milliseconds, the same every time.
/// </summary>
public sealed class Clock
{
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;
    private double _levelLoadTime;
    private double _realtime;

    public TimeScaleOwner TimeScale { get; } = new();

    /// <summary>Scaled seconds since start.</summary>
    public float time => (float)_time;
    public double timeAsDouble => _time;
    public float unscaledTime => (float)_unscaledTime;
    public double unscaledTimeAsDouble => _unscaledTime;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedTime => (float)_fixedTime;
    /// <summary>The physics step a scene starts with; slow motions shorten it for a while.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int frameCount { get; private set; }
    public float timeSinceLevelLoad => (float)(_time - _levelLoadTime);
    public float realtimeSinceStartup => (float)_realtime;
    public double realtimeAsDouble => _realtime;

    /// <summary>True while the world runs physics steps; deltaTime then reads the step length.</summary>
    public bool inFixedTimeStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        _realtime += unscaledDelta;
        float clamped = MathF.Min(unscaledDelta, maximumDeltaTime);
        unscaledDeltaTime = clamped;
        _unscaledTime += clamped;
        float scale = TimeScale.Effective;
        deltaTime = clamped * scale;
        _time += deltaTime;
        frameCount++;
    }

    internal void AdvanceFixed(float step) => _fixedTime += step;

    /// <summary>The old scene is gone and the next one not yet built: time runs at its normal pace again.</summary>
    internal void MarkLevelLoad()
    {
        _levelLoadTime = _time;
        TimeScale.DropSceneHolds();
        fixedDeltaTime = DefaultFixedDeltaTime;
    }
}
