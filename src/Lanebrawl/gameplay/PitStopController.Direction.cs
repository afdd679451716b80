namespace Lanebrawl.Gameplay;

public sealed partial class PitStopController
{
    /// <summary>The side of the path the lane runs on.</summary>
    public enum Direction
    {
        Left = 0,
        Right = 1,
    }
}
