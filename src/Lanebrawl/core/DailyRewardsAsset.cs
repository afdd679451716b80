using Lanebrawl.Platform;

namespace Lanebrawl.Core;

public enum DailyRewardType
{
    gems = 0,
    apparel = 1,
}

/// <summary>The seven days of the seven-day reward screen.</summary>
public sealed class DailyRewardsAsset : DataAsset, IContentValidator
{
    public const int Days = 7;

    public int dailyRewardsStartLevel;
    public DailyReward[] dailyRewards = [];

    public void Validate(ContentErrors errors)
    {
        // The screen has one slot per day of the week's cycle.
        if (dailyRewards.Length != Days) errors.Add(nameof(dailyRewards), $"must hold {Days} days, found {dailyRewards.Length}");
        for (int i = 0; i < dailyRewards.Length; i++)
            errors.AtLeast($"{nameof(dailyRewards)}[{i}].{nameof(DailyReward.gems)}", dailyRewards[i].gems, 0);
    }

    /// <summary>One day's prize: gems, or an apparel item of a rarity (its gems are paid when no such item is left).</summary>
    public sealed class DailyReward
    {
        public DailyRewardType rewardType;
        public PanelType apparelRarity;
        public int gems;

        public bool IsApparel() => rewardType == DailyRewardType.apparel;
    }
}
