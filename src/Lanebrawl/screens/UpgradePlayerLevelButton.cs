/*
 * Supplies the start-level tier to UpgradeButton's shared press and payment flow, and also notes
 * in SaveLoadManager the tier held before the first raise.
 */
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>Raises the start-level tier: the fighter starts each level stronger.</summary>
public sealed class UpgradePlayerLevelButton : UpgradeButton
{
    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    private protected override int Level => Record.playerStartLevelTier;

    /// <summary>
    /// The stored tier counts from zero, so tier 0 reads "Lv.1".
    /// </summary>
    private protected override string Label() => "Lv." + (Record.playerStartLevelTier + 1).ToString(CultureInfo.InvariantCulture);

    private protected override int? NextCost(bool force) => GameDesign.Instance?.GetNextPlayerLevelUpgradeCost(force);

    private protected override float VideoOfferTime
    {
        get => GameDesign.Instance?.upgradePlayerUpgradeRvSeenTime ?? 0f;
        set { if (GameDesign.Instance is { } d) d.upgradePlayerUpgradeRvSeenTime = value; }
    }

    private protected override RewardType Reward => RewardType.upgradePlayerLevel;

    private protected override string SkillId => "PlayerStartLevel";

    private protected override void Raise(PlayerData record)
    {
        var manager = SaveLoadManager.Instance;
        // Only the first raise while the flag is unset records the old tier, and it must do so
        // before the increment: two raises from tier 3 leave lastPlayerStartLevelTier at 3 and the
        // record at 5.
        if (!manager.hasPlayerUpgradedLevel)
        {
            manager.hasPlayerUpgradedLevel = true;
            manager.lastPlayerStartLevelTier = record.playerStartLevelTier;
        }
        record.playerStartLevelTier++;
    }

    /// <summary>
    /// The base calls this after the raise and the payment, so listeners already see the new tier.
    /// </summary>
    private protected override void AnnounceUpgrade() => GameEvents.OnPlayerLevelUpgrade.Invoke("");
}
