using System.Numerics;

namespace Lanebrawl.Platform.Animation;

/// <summary>One key of a channel: the value (degrees, an offset or scale factors) at a time in seconds.</summary>
public struct Keyframe
{
    public float time;
    public Vector3 value;

    public Keyframe(float time, Vector3 value)
    {
        this.time = time;
        this.value = value;
    }
}
