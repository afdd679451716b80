/*
 * Supplies the boss-fight level, price, label and reward to UpgradeButton, which runs the press,
 * payment and video flow and calls these overrides.
 */
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>Raises the boss-fight level: the final punch reaches further along the walls.</summary>
public sealed class UpgradeBossFightButton : UpgradeButton
{
    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    private protected override int Level => Record.playerBossFightLevel;

    /// <summary>
    /// With a step of 0.2, a minimum of 3 and level 2, this gives 1 + 0.2 * 5, shown as "x2.0";
    /// without a design it reads "x1.0".
    /// </summary>
    private protected override string Label()
    {
        var design = GameDesign.Instance;
        float step = design?.GetWallsMultiplierStepValue() ?? 0f;
        int min = design?.GetMinMultiplierToReach() ?? 0;
        return "x" + (1f + step * (Record.playerBossFightLevel + min)).ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null makes the base class offer a video instead of a gem price.
    /// </summary>
    private protected override int? NextCost(bool force) => GameDesign.Instance?.GetNextBossFightUpgradeCost(force);

    private protected override float VideoOfferTime
    {
        get => GameDesign.Instance?.upgradeBossFightUpgradeRvSeenTime ?? 0f;
        set { if (GameDesign.Instance is { } d) d.upgradeBossFightUpgradeRvSeenTime = value; }
    }

    private protected override RewardType Reward => RewardType.upgradeFinalBoss;

    private protected override string SkillId => "BossFightLevel";

    /// <summary>
    /// Must change the field Level reads, since the base reports Level before and after this call.
    /// </summary>
    private protected override void Raise(PlayerData record) => record.playerBossFightLevel++;

    private protected override void AnnounceUpgrade() => GameEvents.OnPlayerUpgradeFinalFight.Invoke();
}
