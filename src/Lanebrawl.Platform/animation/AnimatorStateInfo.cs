namespace Lanebrawl.Platform.Animation;

/// <summary>Where a layer of an animator stands: which state, and how far through it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.fullPathHash = fullPathHash;
        this.shortNameHash = shortNameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>The hash of "Layer.State"; <see cref="Animator.Play(int, int, float)"/> takes it back.</summary>
    public int fullPathHash { get; }

    /// <summary>The hash of the state's own name.</summary>
    public int shortNameHash { get; }

    /// <summary>Plays so far: 0.5 is halfway through the first play, 2.25 a quarter into the third loop.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float length { get; }

    public float speed { get; }

    public bool loop { get; }

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == fullPathHash || h == shortNameHash;
    }
}
