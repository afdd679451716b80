namespace Lanebrawl.Platform.Animation;

/// <summary>What a clip's channel moves on its bone, relative to the bone's rest pose.</summary>
public enum AnimatedProperty
{
    /// <summary>Euler degrees turned after the rest rotation, about the bone's own axes.</summary>
    rotation,

    /// <summary>An offset added to the rest position, in the parent's space.</summary>
    position,

    /// <summary>Factors on the rest scale, per axis.</summary>
    scale,
}
