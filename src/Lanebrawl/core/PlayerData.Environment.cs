namespace Lanebrawl.Core;

public sealed partial class PlayerData
{
    /// <summary>Stored in the record's environmentsUnlocked.</summary>
    public enum Environment
    {
        punchIslands = 0,
        desertOfPower = 1,
        forsetOfMight = 2,
    }
}
