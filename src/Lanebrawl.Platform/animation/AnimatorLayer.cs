namespace Lanebrawl.Platform.Animation;

/// <summary>
/// One layer of a controller: its states and transitions. Layers apply in order; each overrides the
/// bones its current state moves, by the layer's weight.
/// </summary>
public sealed class AnimatorLayer
{
    public string name = "";
    public float defaultWeight = 1f;
    public string defaultState = "";
    public AnimatorState[] states = [];
    public AnimatorTransition[] transitions = [];
}
