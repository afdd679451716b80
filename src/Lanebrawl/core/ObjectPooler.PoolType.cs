namespace Lanebrawl.Core;

public sealed partial class ObjectPooler
{
    /// <summary>The pooled kinds; each pool's holder object is named after the value name.</summary>
    public enum PoolType
    {
        gemsUI = 0,
        finalWall = 1,
        multipliers = 2,
        increasedLevelText = 3,
        decreasedLevelText = 4,
    }
}
