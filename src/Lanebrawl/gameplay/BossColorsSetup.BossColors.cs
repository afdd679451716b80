namespace Lanebrawl.Gameplay;

public sealed partial class BossColorsSetup
{
    /// <summary>A boss's colours by name; the value is the row of the tier table.</summary>
    public enum BossColors
    {
        grey = 0,
        green = 1,
        yellow = 2,
        orange = 3,
        red = 4,
        violet = 5,
        purple = 6,
    }
}
