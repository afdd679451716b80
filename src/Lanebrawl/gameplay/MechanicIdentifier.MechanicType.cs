namespace Lanebrawl.Gameplay;

public partial class MechanicIdentifier
{
    /// <summary>Obstacles that can end a run; an id is the value name plus its index among its kind in the level.</summary>
    public enum MechanicType
    {
        enemy = 0,
        spike = 1,
        hammer = 2,
        jump = 3,
        evilPie = 4,
        slowingPlatform = 5,
    }
}
