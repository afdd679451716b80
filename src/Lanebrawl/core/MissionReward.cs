namespace Lanebrawl.Core;

/// <summary>The gems of a mission slot: the basic prize plus the extra prize per boss-fight level.</summary>
public sealed class MissionReward
{
    public int basicReward;
    public int extaReward;
}
