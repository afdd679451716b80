/*
 * Turns an impact strength into one of three predefined platform effects, checking the player
 * record on each call so a changed setting applies at once.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>A short vibration by strength, unless the player has switched vibration off.</summary>
public static class HapticFeedback
{
    public static void Impact(ImpactFeedback feedback)
    {
        if (SaveLoadManager.Instance.GetPlayerData().vibrationDisabled) return;
        VibrationEffect? effect = feedback switch
        {
            ImpactFeedback.Heavy => VibrationEffect.HeavyClick,
            ImpactFeedback.Medium => VibrationEffect.Click,
            ImpactFeedback.Light => VibrationEffect.Tick,
            _ => null,
        };
        // Any other strength left the effect null, so the call plays nothing instead of throwing.
        if (effect is { } predefined) Vibration.PlayPredefined(predefined);
    }
}
