namespace Lanebrawl.Gameplay;

public sealed partial class BossMeshSetup
{
    /// <summary>A boss's body by name; the value is the index into its bodies.</summary>
    public enum BossMeshLevel
    {
        one = 0,
        two = 1,
        three = 2,
        four = 3,
        five = 4,
        six = 5,
        seven = 6,
    }
}
