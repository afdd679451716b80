using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>One wearable item in the shop: its price (0: only won, never bought), pictures and weight in the shop's random unlock.</summary>
public sealed class ApparelConfig
{
    public int price;
    public Sprite lockedSprite = null!;
    public Sprite unlockedSprite = null!;
    public int unlockProbability;
}
