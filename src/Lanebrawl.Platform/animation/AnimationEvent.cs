namespace Lanebrawl.Platform.Animation;

/// <summary>A call by method name, made when a playing clip passes its time (once per loop).</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the clip's start.</summary>
    public float time;

    /// <summary>A parameterless method of the components on the animator's object.</summary>
    public string method = "";
}
