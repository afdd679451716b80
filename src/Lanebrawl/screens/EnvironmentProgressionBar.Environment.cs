namespace Lanebrawl.Screens;

public partial class EnvironmentProgressionBar
{
    /// <summary>Stored in the record's environmentsUnlocked.</summary>
    public enum Environment
    {
        punchIslands = 0,
        desertOfPower = 1,
        forsetOfMight = 2,
    }
}
