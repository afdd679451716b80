namespace Lanebrawl.Platform.Animation;

/// <summary>Whether a state repeats its clip.</summary>
public enum StateLoop
{
    /// <summary>As the clip says.</summary>
    clip,
    loop,

    /// <summary>Plays once and holds the last pose.</summary>
    once,
}
