using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// One day of the seven-day reward screen: locked, claimable or claimed. A claim pays the day's gems, or
/// an apparel item of the day's rarity (the day's gems when none is left to give), through the prize
/// panel, which credits the gems through the counter and so saves the claim with them.
/// </summary>
public sealed class DailyRewardSlot : Component
{
    /// <summary>Raised after every claim (a day may have unlocked an apparel item).</summary>
    public static GameEvent OnDailyRewardClaimed = new();

    [SerializeField] private UIText? dayText;
    [SerializeField] private GameObject? claimButtonGraphic;
    [SerializeField] private GameObject? gemPrize;
    [SerializeField] private UIText? gemPrizeText;
    [SerializeField] private GameObject? skinPrize;
    [SerializeField] private GameObject? claimedPanel;
    [SerializeField] private UIImage? backgroundImage;
    [SerializeField] private Color backgroundClaimColor;
    [SerializeField] private Color backgroundNormalColor;
    [SerializeField] private Color day7backgroundClaimColor;

    private int day;
    private Color uiBackgroundColor;

    private UIButton? Button => GetComponent<UIButton>();

    /// <summary>Unlocked and not claimed yet: the slot shows its claim button.</summary>
    internal bool Claimable => claimButtonGraphic is { activeSelf: true };

    private static DailyRewardsAsset.DailyReward[] Rewards => GameDesign.Instance?.GetDailyRewardsAsset().dailyRewards ?? [];

    public void Setup(int day, Color uiBackgroundColor)
    {
        this.day = day;
        this.uiBackgroundColor = uiBackgroundColor;
        if (dayText is not null) dayText.SetText($"Day {day + 1}");
        var rewards = Rewards;
        if (day < rewards.Length)
        {
            var reward = rewards[day];
            skinPrize?.SetActive(reward.IsApparel());
            gemPrize?.SetActive(!reward.IsApparel());
            if (!reward.IsApparel() && gemPrizeText is not null) gemPrizeText.SetText($"+{reward.gems}");
        }
        var button = Button;
        button?.onClick.RemoveAllListeners();
        claimedPanel?.SetActive(false);
        claimButtonGraphic?.SetActive(false);
        if (backgroundImage is not null) backgroundImage.color = backgroundNormalColor;

        var record = SaveLoadManager.Instance.GetPlayerData();
        if (day >= record.dailyRewardCurrentDay || day >= rewards.Length) return;
        if (record.dailyRewardsClaimed[day])
        {
            claimedPanel?.SetActive(true);
            return;
        }
        if (backgroundImage is not null) backgroundImage.color = day == DailyRewardsAsset.Days - 1 ? day7backgroundClaimColor : backgroundClaimColor;
        button?.onClick.AddListener(ClaimButton);
        claimButtonGraphic?.SetActive(true);
    }

    public void ClaimButton()
    {
        var record = SaveLoadManager.Instance.GetPlayerData();
        var rewards = Rewards;
        // The button is bound only to an unlocked, unclaimed day; a press that comes past a claim pays nothing.
        if (day >= record.dailyRewardCurrentDay || day >= rewards.Length || record.dailyRewardsClaimed[day]) return;
        record.dailyRewardsClaimed[day] = true;
        var reward = rewards[day];
        int amount = reward.gems;
        Apparel? item = null;
        if (reward.IsApparel())
        {
            item = GetWeightedRandomItemToUnlock(reward.apparelRarity);
            if (item is null && reward.apparelRarity == PanelType.rare) item = GetWeightedRandomItemToUnlock(PanelType.basic);
            if (item is { } given)
            {
                record.apparelsUnlocked.Add(given);
                var shop = GameDesign.Instance!.GetShopAsset();
                GameEvents.OnShopItemSelected.Invoke(shop.GetApparelType(given), given, 0, true);
                amount = 0;
            }
        }

        string index = day.ToString(CultureInfo.InvariantCulture);
        AnalyticsManager.FireMissionCompleted("DailyRewards", index, index);
        if (amount > 0) AnalyticsManager.FireItemCollected("DailyReward", "Gems", amount);
        if (item is { } unlocked) AnalyticsManager.FireItemCollected("DailyReward", unlocked.ToString(), 1);

        var prizes = PrizesSpawner.Instance;
        if (prizes is not null) prizes.SpawnPrizes(uiBackgroundColor, amount, item is { } shown ? [shown] : null, null);
        // Without the prize panel the gems are still the player's, and the claim is saved with them.
        else if (amount > 0) record.UpdateCurrentMoney(amount);
        else SaveLoadManager.Instance.SaveGame();

        Setup(day, uiBackgroundColor);
        OnDailyRewardClaimed.Invoke();
    }

    /// <summary>An item of the rarity not owned, not the gift being unlocked and not waiting to be claimed, each as likely; none when nothing is left.</summary>
    internal static Apparel? GetWeightedRandomItemToUnlock(PanelType rarity)
    {
        var shop = GameDesign.Instance?.GetShopAsset();
        if (shop is null) return null;
        var record = SaveLoadManager.Instance.GetPlayerData();
        var (gloves, caps, vfx) = rarity switch
        {
            PanelType.rare => (shop.rareGlovesOrder, shop.rareCapsOrder, shop.rareVfxOrder),
            PanelType.epic => (shop.epicGlovesOrder, shop.epicCapsOrder, shop.epicVfxOrder),
            _ => (shop.basicGlovesOrder, shop.basicCapsOrder, shop.basicVfxOrder),
        };
        var left = new List<Apparel>();
        foreach (var item in gloves.Concat(caps).Concat(vfx))
        {
            if (record.apparelsUnlocked.Contains(item) || item == record.currentUnlockingGift || record.apparelsToClaim.Contains(item)) continue;
            left.Add(item);
        }
        return left.Count == 0 ? null : left[GameRandom.Range(left.Count)];
    }
}
