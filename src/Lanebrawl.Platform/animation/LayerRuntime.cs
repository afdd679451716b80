namespace Lanebrawl.Platform.Animation;

/// <summary>What one layer of one animator is playing, and what it is fading from.</summary>
internal sealed class LayerRuntime
{
    public LayerRuntime(int bones)
    {
        Output = new PoseBuffer(bones);
        Frozen = new PoseBuffer(bones);
    }

    public float Weight;

    public int State;

    /// <summary>Seconds into the current play of the state's clip (within one loop for looping states).</summary>
    public float Time;

    /// <summary>Loops completed.</summary>
    public int Loops;

    /// <summary>The next advance also delivers events at its very start (the state was just entered).</summary>
    public bool FromStart;

    /// <summary>The state to announce on the first frame after a reset.</summary>
    public bool EnterPending;

    /// <summary>Fading from this state (-1: no fade; see <see cref="FromFrozen"/>).</summary>
    public int From = -1;
    public float FromTime;

    /// <summary>Fading from <see cref="Frozen"/>, the pose the layer showed when a fade was cut short.</summary>
    public bool FromFrozen;
    public float Fade;
    public float FadeLength;

    /// <summary>Changes whenever the state changes, so event delivery can tell when a receiver moved the layer.</summary>
    public int Version;

    /// <summary>The layer's pose before its weight, as last drawn.</summary>
    public readonly PoseBuffer Output;
    public readonly PoseBuffer Frozen;

    public bool Fading => From >= 0;
}
