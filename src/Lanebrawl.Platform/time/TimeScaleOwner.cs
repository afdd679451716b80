namespace Lanebrawl.Platform.Time;

/// <summary>
/// The single owner of the time scale. Writers (slow motion, pauses behind videos) each hold a request;
/// the scale in force is the smallest, so one effect ending never undoes another still running.
/// </summary>
public sealed class TimeScaleOwner
{
    private readonly List<(object key, float scale)> _requests = new();
    private float _base = 1f;

    /// <summary>The plain time-scale setting, as written through <see cref="Time.timeScale"/>.</summary>
    public float Base
    {
        get => _base;
        set => _base = Sanitise(value);
    }

    public float Effective
    {
        get
        {
            float s = _base;
            foreach (var r in _requests) if (r.scale < s) s = r.scale;
            return s;
        }
    }

    public void Request(object key, float scale)
    {
        scale = Sanitise(scale);
        for (int i = 0; i < _requests.Count; i++)
        {
            if (ReferenceEquals(_requests[i].key, key)) { _requests[i] = (key, scale); return; }
        }
        _requests.Add((key, scale));
    }

    public void Release(object key)
    {
        for (int i = 0; i < _requests.Count; i++)
            if (ReferenceEquals(_requests[i].key, key)) { _requests.RemoveAt(i); return; }
    }

    public bool IsHeld(object key) => _requests.Exists(r => ReferenceEquals(r.key, key));

    /// <summary>
    /// A scene went away: the holds of its objects go with it, and so does the plain setting its slow
    /// motions wrote, so the next scene never starts slowed by a release that was cut short.
    /// </summary>
    internal void DropSceneHolds()
    {
        _requests.RemoveAll(static r => r.key is ISceneBound { IsDestroyed: true });
        _base = 1f;
    }

    internal void Reset()
    {
        _requests.Clear();
        _base = 1f;
    }

    private static float Sanitise(float v) => float.IsNaN(v) || v < 0 ? 0f : MathF.Min(v, 100f);
}
