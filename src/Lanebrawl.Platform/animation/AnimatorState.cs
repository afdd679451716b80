namespace Lanebrawl.Platform.Animation;

/// <summary>A state of a layer: the clip it plays (none: the layer moves nothing), how fast, and whether it loops.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public StateLoop loop;
}
