namespace Lanebrawl.Platform.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes arriving at it and leaving it.</summary>
public struct CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A curve through keys: between two keys a cubic Hermite segment shaped by the first key's out slope and
/// the second's in slope (an infinite slope holds the first value to the next key); before the first key
/// and after the last, the end value. A content file gives it as {"keys": [{"time": ..., "value": ...,
/// "inTangent": ..., "outTangent": ...}, ...]}; keys may come in any order. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>The keys as set; set the array anew to change the curve.</summary>
    public CurveKey[] keys = [];

    private CurveKey[]? _source;
    private CurveKey[] _sorted = [];

    public AnimationCurve() { }

    public AnimationCurve(params CurveKey[] keys) => this.keys = keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new CurveKey(t0, v0, 0f, slope), new CurveKey(t1, v1, slope, 0f));
    }

    /// <summary>From (t0, v0) to (t1, v1), leaving and arriving flat.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public int length => keys.Length;

    public float Evaluate(float time)
    {
        var k = Sorted();
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time) || time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;
        // The last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    // Sorted once per array set, so keys written out of order by hand still make one curve.
    private CurveKey[] Sorted()
    {
        if (ReferenceEquals(_source, keys)) return _sorted;
        // A stable sort: two keys at one time keep their order (a step).
        _sorted = (keys ?? []).OrderBy(k => k.time).ToArray();
        _source = keys;
        return _sorted;
    }
}
