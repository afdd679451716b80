using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A speed booster's values: the share of the run speed it adds and for how long.</summary>
public sealed class BoosterController : Component, IContentValidator
{
    /// <summary>Percent of the base run speed added.</summary>
    public float boosterIncreaseSpeedPerc = 20f;

    /// <summary>Scaled seconds the boost lasts.</summary>
    public float boosterDuration = 3f;

    public float GetBoosterIncreaseSpeed() => boosterIncreaseSpeedPerc;

    public float GetBoosterDuration() => boosterDuration;

    void IContentValidator.Validate(ContentErrors errors) => errors.Positive(nameof(boosterDuration), boosterDuration);
}
