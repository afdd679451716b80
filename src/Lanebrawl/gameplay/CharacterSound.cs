using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// Turns the step and punch frames of a fighter's animations into sounds. Only the player's model
/// makes them: enemies run and punch in silence, or a crowd would drown the player's own steps.
/// </summary>
public sealed class CharacterSound : Component
{
    [NonSerialized] public bool isPlayer;

    protected override void Awake() =>
        isPlayer = transform.parent?.gameObject.GetComponentInParent<PlayerController>() is not null;

    /// <summary>Called by the step frames of the run animation.</summary>
    public void PlayStepSound()
    {
        if (isPlayer) SoundManager.Instance?.PlaySound(SoundType.WalkStep);
    }

    /// <summary>Called by the punch frames of the punch animations.</summary>
    public void PlayPunchSound()
    {
        if (isPlayer) SoundManager.Instance?.PlaySound(SoundType.Punch);
    }
}
