namespace Lanebrawl.Platform.Animation;

public enum AnimatorParameterType
{
    /// <summary>Set by a call, cleared by the transition that uses it.</summary>
    trigger,
    @bool,
    @float,
}
