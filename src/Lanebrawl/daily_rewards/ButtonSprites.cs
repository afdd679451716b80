using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>The background of a day tile of one look in one state; the colour tints it (or stands alone without a picture).</summary>
public sealed class ButtonSprites
{
    public UnlockType type;
    public ButtonStates state;
    public Sprite? backgroundSprite;
    public Color color = Color.White;
}
