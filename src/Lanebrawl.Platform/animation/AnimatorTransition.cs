namespace Lanebrawl.Platform.Animation;

/// <summary>
/// A way from one state to another. It fires when all its conditions hold and, with an exit time,
/// once the state from which it leaves has played that far; it then cross-fades for its duration.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Any state is written <see cref="AnyState"/>.</summary>
    public const string AnyState = "*";

    /// <summary>A state of the layer, or "*" for any state.</summary>
    public string from = "";
    public string to = "";

    /// <summary>Parameter names: a trigger that is set, a bool that is true, or "!name" for a bool that is false.</summary>
    public string[] conditions = [];

    /// <summary>How far the state must have played (1 = its clip's end) before the transition may fire; 0 for no wait.</summary>
    public float exitTime;

    /// <summary>Cross-fade seconds.</summary>
    public float duration;

    /// <summary>From any state: also fires while the layer is already in the target state, playing it again.</summary>
    public bool toSelf;
}
