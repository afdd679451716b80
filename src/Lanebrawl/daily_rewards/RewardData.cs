namespace Lanebrawl.DailyRewards;

/// <summary>One day's reward of an event.</summary>
public sealed class RewardData
{
    public ResourceType type;
    public UnlockType unlockType;
    public int rewardQuantity;

    /// <summary>Filled from the event's resources when the event is loaded.</summary>
    [NonSerialized] public ResourceData? resourceData;

    /// <summary>The name claims carry; empty until the event's resources are loaded.</summary>
    public string ResourceName => resourceData?.resourceType ?? "";
}
