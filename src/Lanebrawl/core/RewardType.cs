namespace Lanebrawl.Core;

/// <summary>Rewarded-video placements; the placement name is the value name in lower case.</summary>
public enum RewardType
{
    shop = 0,
    upgradeFinalBoss = 1,
    gemsMultiplierMiniGame = 2,
    revive = 3,
    upgradePlayerLevel = 4,
    feverModeButton = 5,
    addGiftPercentage = 6,
    claimGiftInGame = 7,
    claimGiftInShop = 8,
    claimDailyReward = 9,
    reviveBossFight = 10,
    addKeys = 11,
    multiplyGemsChestRoom = 12,
    vipLevel = 13,
    pitStop_RV = 14,
    environmentUnlock = 15,
    dailyRewards = 16,
}

public static class RewardTypeNames
{
    private static readonly string[] Placements = BuildPlacements();

    /// <summary>The placement name sent with an ad request: the value name in lower case.</summary>
    public static string PlacementName(this RewardType type) =>
        (uint)type < (uint)Placements.Length ? Placements[(int)type] : type.ToString().ToLowerInvariant();

    private static string[] BuildPlacements()
    {
        var values = Enum.GetValues<RewardType>();
        var names = new string[values.Length];
        foreach (var v in values) names[(int)v] = v.ToString().ToLowerInvariant();
        return names;
    }
}
