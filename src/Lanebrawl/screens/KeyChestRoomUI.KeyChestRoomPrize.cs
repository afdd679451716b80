namespace Lanebrawl.Screens;

public partial class KeyChestRoomUI
{
    public enum KeyChestRoomPrizeType
    {
        none = 0,
        gems = 1,
        bestPrize = 2,
    }

    /// <summary>What one chest of the room holds.</summary>
    public sealed record KeyChestRoomPrize(KeyChestRoomPrizeType type, int amount, Apparel bestPrize);
}
