namespace Lanebrawl.Platform.Animation;

/// <summary>A named value that game code sets and transitions test. Bools start false, floats 0.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
}
