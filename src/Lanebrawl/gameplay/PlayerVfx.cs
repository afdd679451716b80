using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The feedback of the player's level changes: bursts, floating level texts, the kill slow motion, wind and fever particles.</summary>
public sealed class PlayerVfx : Component
{
    /// <summary>Seconds between a level change and its effects and new looks.</summary>
    public float levelUpDelay = 0.25f;
}
