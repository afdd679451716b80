/*
 * Turns game events into calls on the game-analytics service. Awake hooks the handlers up and
 * Start initializes the service; after that the code runs only when an event arrives. The level
 * handlers share one id builder, which asks the save manager at that moment whether a VIP level is
 * being played, so start, complete and fail carry matching ids only while that state stays the
 * same. Rewarded videos are reported under a placement name looked up from their reward type. The
 * custom dimension is guarded by a PlayerPrefs key that outlives the run.
 */
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// The game scene's bridge to the game-analytics service: it hears the level, rewarded-video, shop and
/// remote-parameter events and sends progression, design and ad events, and one custom dimension per install.
/// </summary>
public sealed class GameAnalyticsManager : Component
{
    /// <summary>
    /// The presence of this PlayerPrefs key marks the dimension as already sent; renaming it would
    /// make existing installs send again.
    /// </summary>
    public const string CustomDimensionKey = "CustomDimension";
    public const string CustomDimension = "Levels_ProgressionMonkey_Bar";

    private const string AdNetworkName = "max";

    protected override void Awake()
    {
        GameEvents.OnLevelStarted.Subscribe(this, HandleLevelStarted);
        GameEvents.OnLevelCompleted.Subscribe(this, HandleLevelCompleted);
        GameEvents.OnLevelFailed.Subscribe(this, HandleLevelFailed);
        GameEvents.OnRewardedVideoShown.Subscribe(this, HandleRewardedVideoShown);
        RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleRewardedVideoCompleted);
        GameEvents.OnShopEnter.Subscribe(this, HandleShopEnter);
        GameEvents.OnItemBought.Subscribe(this, HandleItemBought);
        GameEvents.OnAllRemoteParametersFetched.Subscribe(this, HandleAllRemoteParametersFetched);
    }

    protected override void Start() => GameAnalytics.Initialize();

    /// <summary>The shown number (index + 1), padded to at least three digits.</summary>
    public static string LevelId(int levelIndex) => Padded(levelIndex + 1);

    /// <summary>
    /// Padding only adds zeros: 7 becomes "007", while 1234 stays "1234". The invariant culture
    /// keeps ids the same on every machine.
    /// </summary>
    private static string Padded(int number) => number.ToString(CultureInfo.InvariantCulture).PadLeft(3, '0');

    // A VIP level is told by its own count, whatever level index the event carries.
    private static string IdOf(int levelIndex) =>
        IsVip ? "VIP_" + Padded(SaveLoadManager.Instance.GetPlayerData().vipLevelIndex + 1) : LevelId(levelIndex);

    /// <summary>
    /// HasInstance is tested first, so without a save manager this is false and the plain level id
    /// is used.
    /// </summary>
    private static bool IsVip => SaveLoadManager.HasInstance && SaveLoadManager.Instance.isVipLevel;

    /// <summary>
    /// The stored value goes out as it is, without the + 1 that LevelId adds; it is 0 when there is
    /// no save manager.
    /// </summary>
    private static int CurrentLevel => SaveLoadManager.HasInstance ? SaveLoadManager.Instance.GetPlayerData().currentLevel : 0;

    private void HandleLevelStarted(int currentLevel)
    {
        // Index 4 gives "005"; in a VIP level with vipLevelIndex 2 the id is "VIP_003" and the
        // index is ignored.
        string id = IdOf(currentLevel);
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, id);
        Log.Info("Evento: level started " + id);
    }

    private void HandleLevelCompleted(int lev, int score)
    {
        string id = IdOf(lev);
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Complete, id);
        Log.Info("Evento: level complete" + id);
    }

    private void HandleLevelFailed(int currentLevel, string mechanicId, bool reviveEnabled, bool isBossFight)
    {
        string id = IdOf(currentLevel);
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Fail, id, mechanicId);
        // The id is part of the event name, so index 11 outside VIP reports "Level_Fail_012", with
        // the mechanic as its reason.
        GameAnalytics.NewDesignEvent("Level_Fail_" + id, new Dictionary<string, object> { ["Fail_Reason"] = mechanicId });
        Log.Info(IsVip ? "Evento: game over" + id : "Evento: game over " + id + " score " + mechanicId);
    }

    private void HandleRewardedVideoShown(RewardType type) =>
        GameAnalytics.NewAdEvent(GAAdAction.Clicked, GAAdType.RewardedVideo, AdNetworkName, Placement(type));

    private void HandleRewardedVideoCompleted(RewardType type) =>
        GameAnalytics.NewAdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, AdNetworkName, Placement(type));

    private void HandleShopEnter() => GameAnalytics.NewDesignEvent("shop", CurrentLevel);

    /// <summary>
    /// The name is built from the item's text form, so changing that text starts a new event; the
    /// cost is not sent.
    /// </summary>
    private void HandleItemBought(Apparel item, int cost) => GameAnalytics.NewDesignEvent("shop:" + item, CurrentLevel);

    private void HandleAllRemoteParametersFetched()
    {
        // Only presence is checked, not the stored value: a changed CustomDimension does not reach
        // installs that already hold the key.
        if (PlayerPrefs.HasKey(CustomDimensionKey)) return;
        GameAnalytics.SetCustomDimension01(CustomDimension);
        PlayerPrefs.SetString(CustomDimensionKey, CustomDimension);
        // Kept at once: a run that ends without a clean quit must not send it again.
        PlayerPrefs.Save();
    }

    /// <summary>The game-analytics placement of a rewarded video.</summary>
    public static string Placement(RewardType type) => type switch
    {
        RewardType.shop => "shop",
        RewardType.upgradeFinalBoss => "upgrade_walls",
        RewardType.gemsMultiplierMiniGame => "reward_multiplier",
        RewardType.revive => "revive",
        RewardType.upgradePlayerLevel => "upgrade_player_level",
        RewardType.feverModeButton => "fever_mode_button",
        RewardType.addGiftPercentage => "add_Gift_Percentage",
        RewardType.claimGiftInGame => "claim_Gift_InGame",
        RewardType.claimGiftInShop => "claim_Gift_InShop",
        RewardType.reviveBossFight => "revive_Boss_Fight",
        RewardType.addKeys => "add_Keys",
        RewardType.multiplyGemsChestRoom => "multiply_Gems_ChestRoom",
        RewardType.vipLevel => "vip_Level",
        RewardType.pitStop_RV => "pitStop",
        RewardType.environmentUnlock => "environment_Unlock",
        _ => "",
    };
}
