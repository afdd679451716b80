using System.Numerics;

namespace Lanebrawl.Platform.Animation;

/// <summary>The keys of one property of one bone in a clip.</summary>
public sealed class AnimationChannel
{
    /// <summary>The bone's object name, found under the animator's object.</summary>
    public string bone = "";
    public AnimatedProperty property;
    public Interpolation interpolation;
    public Keyframe[] keys = [];

    // Slopes at the keys for smooth channels, made once the clip has been checked.
    private Vector3[]? _slopes;

    internal void Prepare(bool loop, float duration)
    {
        var k = keys;
        var slopes = new Vector3[k.Length];
        if (interpolation == Interpolation.smooth && k.Length > 2)
        {
            for (int i = 1; i < k.Length - 1; i++)
                slopes[i] = (k[i + 1].value - k[i - 1].value) / (k[i + 1].time - k[i - 1].time);
            // A closed loop carries its slope across the seam; an open end eases in and out.
            if (loop && k[0].time == 0f)
            {
                int last = k.Length - 1;
                var seam = (k[1].value - k[last - 1].value) / (k[1].time + duration - k[last - 1].time);
                slopes[0] = seam;
                slopes[last] = seam;
            }
        }
        _slopes = slopes;
    }

    /// <summary>The channel's value at a time within the clip.</summary>
    internal Vector3 Sample(float t)
    {
        var k = keys;
        int n = k.Length;
        if (n == 1 || t <= k[0].time) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;
        int i = 1;
        while (k[i].time < t) i++;
        ref readonly var a = ref k[i - 1];
        ref readonly var b = ref k[i];
        float span = b.time - a.time;
        float s = (t - a.time) / span;
        if (interpolation == Interpolation.linear) return Vector3.Lerp(a.value, b.value, s);
        var m = _slopes!;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * span * m[i - 1]
             + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * span * m[i];
    }
}
