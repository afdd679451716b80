using System.Numerics;
using System.Reflection;
using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// The hub through which the parts of the game tell each other what happened. Components add their
/// handlers when they wake (or enable) and remove them when destroyed (or disabled). The four level
/// lifecycle events are raised only through the Invoke functions below, which also report to
/// analytics, count missions and advance and save the record.
/// </summary>
public static class GameEvents
{
    public static GameEvent OnLevelGenerated = new();
    public static GameEvent<int> OnLevelStarted = new();
    /// <summary>(completed level index, score: always 0)</summary>
    public static GameEvent<int, int> OnLevelCompleted = new();
    /// <summary>(level, mechanicId, reviveEnabled, isBossFight)</summary>
    public static GameEvent<int, string, bool, bool> OnLevelFailed = new();
    public static GameEvent OnPlayerInit = new();
    /// <summary>(completed level index)</summary>
    public static GameEvent<int> OnCanShowLevelCompletedUI = new();
    /// <summary>(animate)</summary>
    public static GameEvent<bool> OnCanShowLeaderboard = new();
    public static GameEvent OnGemsCollectedAnimationCompleted = new();
    public static GameEvent OnLevelCompletedUiClosed = new();
    /// <summary>(reviveEnabled, mechanicId)</summary>
    public static GameEvent<bool, string> OnPlayerDefeated = new();
    /// <summary>(newPlayerLevel, opponentLevel, newPlayerScale, isFirstSetup, isRevive, isCollectable)</summary>
    public static GameEvent<int, int, float, bool, bool, bool> OnPlayerIncreaseLevel = new();
    public static GameEvent<FinalGameType> OnPlayerBossFight = new();
    /// <summary>(gameType, multiplierToReach)</summary>
    public static GameEvent<FinalGameType, float> OnBossDefeated = new();
    /// <summary>(value, mechanicId)</summary>
    public static GameEvent<int, string> OnCollectablePickup = new();
    /// <summary>(world position of the gem)</summary>
    public static GameEvent<Vector3> OnGemPickup = new();
    /// <summary>(world position of the key)</summary>
    public static GameEvent<Vector3> OnKeyPickup = new();
    /// <summary>(speed increase in percent, duration in seconds)</summary>
    public static GameEvent<float, float> OnBoosterPickup = new();
    public static GameEvent<bool> OnSubtractor = new();
    public static GameEvent<bool> OnFeverMode = new();

    /// <summary>True once a completion or a failure of the current attempt has been reported.</summary>
    private static readonly WorldLocal<bool> LevelEndedLocal = new();
    public static bool levelEnded { get => LevelEndedLocal.Value; set => LevelEndedLocal.Value = value; }

    /// <summary>The player's knock-outs in this run, added to the score when the level is won; this world's player answers it.</summary>
    internal static Func<int>? KnockedEnemies { get => KnockedEnemiesLocal.Value; set => KnockedEnemiesLocal.Value = value; }
    private static readonly WorldLocal<Func<int>?> KnockedEnemiesLocal = new();

    public static GameEvent OnPlayerUpgradeFinalFight = new();
    /// <summary>(mechanicId, always empty)</summary>
    public static GameEvent<string> OnPlayerLevelUpgrade = new();
    public static GameEvent OnShopEnter = new();
    public static GameEvent OnShopExit = new();
    /// <summary>(type, item, price, isUnlocked)</summary>
    public static GameEvent<ApparelType, Apparel, int, bool> OnShopItemSelected = new();
    /// <summary>(item, price)</summary>
    public static GameEvent<Apparel, int> OnItemBought = new();
    public static GameEvent<Apparel> OnItemClaimedInShop = new();
    public static GameEvent OnGemsCounterUpdated = new();
    public static GameEvent<RewardType> OnRewardedVideoShown = new();
    /// <summary>(variable, localKey)</summary>
    public static GameEvent<Custom_Max_AB_Test.RemoteConfigVariable, string> OnMaxABParameterFetched = new();
    public static GameEvent OnAllRemoteParametersFetched = new();
    public static GameEvent OnStoreEnter = new();
    public static GameEvent OnStoreExit = new();
    public static GameEvent OnSettingsEnter = new();
    public static GameEvent OnSettingsExit = new();
    public static GameEvent OnVipLevelPopupShown = new();
    public static GameEvent OnVipLevelPopupHide = new();
    public static GameEvent OnGdprBannerDisabled = new();
    public static GameEvent OnGdprBannerEnabled = new();
    public static GameEvent OnOnBoardingShown = new();
    public static GameEvent OnOnBoardingEnds = new();
    public static GameEvent OnDailyCharReached = new();
    public static GameEvent OnMissionsPopupOpen = new();
    public static GameEvent OnMissionsPopupClosed = new();
    public static GameEvent<bool> OnMonkeyBarTriggered = new();
    public static GameEvent OnDailyRewardsOpen = new();
    public static GameEvent OnDailyRewardsClosed = new();

    /// <summary>currentLevel of the level last completed.</summary>
    private static readonly WorldLocal<int> LastLevIndex = new();

    /// <summary>The first touch of a level started the run.</summary>
    public static void InvokeLevelStartedEvent()
    {
        int level = SaveLoadManager.Instance.GetPlayerData().currentLevel;
        AnalyticsManager.FireLevelStart(level);
        Log.Info("EVENT CHECK: LEVEL START INVOKED");
        OnLevelStarted.Invoke(level);
        // Cleared only after the handlers ran: they still see how the last attempt ended.
        levelEnded = false;
    }

    /// <summary>The level is lost; only the first end of an attempt is reported.</summary>
    public static void InvokeLevelFailedEvent(bool reviveEnabled, bool isBossFight, string mechanicId)
    {
        if (levelEnded) return;
        levelEnded = true;
        int level = SaveLoadManager.Instance.GetPlayerData().currentLevel;
        AnalyticsManager.FireLevelFail(level, mechanicId);
        OnLevelFailed.Invoke(level, mechanicId, reviveEnabled, isBossFight);
    }

    /// <summary>The level is won: report it, advance the record and save.</summary>
    public static void InvokeLevelCompletedEvent()
    {
        if (levelEnded) return;
        levelEnded = true;
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        LastLevIndex.Value = record.currentLevel;
        var data = new Dictionary<string, object>
        {
            ["IsVIP"] = manager.isVipLevel,
            ["VIPLevelNum"] = record.vipLevelIndex,
            ["LevelsPassedVIP"] = record.levelsPassedFromVip,
        };
        Log.Info("EVENT CHECK: LEVEL COMPLETED INVOKED");
        AnalyticsManager.FireLevelComplete(LastLevIndex.Value, data);
        OnLevelCompleted.Invoke(LastLevIndex.Value, 0);

        // Handlers may have replaced the record: read it again through the manager.
        manager = SaveLoadManager.Instance;
        record = manager.GetPlayerData();
        if (manager.isVipLevel)
        {
            record.vipLevelIndex++;
        }
        else
        {
            record.currentLevel++;
            record.levelsPassedFromVip++;
            // Without a design configuration no mission can be enabled, so there is nothing to count.
            if (GameDesign.Instance is { } design)
            {
                bool bonus = (LastLevIndex.Value + 1) % design.gameDesignAsset.bossFightInputIterator == 0;
                manager.IncreaseMissionCounterByType(bonus ? MissionId.completeBonusLevel : MissionId.completeLevel);
            }
        }
        manager.isVipLevel = false;
        manager.hasPlayerUpgradedLevel = false;
        record.currentScore += KnockedEnemies?.Invoke() ?? 0;
        manager.SaveGame();
    }

    /// <summary>The end-of-level sequence is over; carries the index of the level just completed.</summary>
    public static void InvokeCanShowLevelCompletedUIEvent() => OnCanShowLevelCompletedUI.Invoke(LastLevIndex.Value);

    // ---- For tests and the soak ----

    /// <summary>Every event of the hub, in declaration order.</summary>
    internal static IReadOnlyList<(string Name, GameEventList Event)> AllEvents() =>
        typeof(GameEvents).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => typeof(GameEventList).IsAssignableFrom(f.FieldType))
            .Select(f => (f.Name, (GameEventList)f.GetValue(null)!))
            .ToArray();

    /// <summary>Handlers currently added across all events.</summary>
    internal static int CountHandlers()
    {
        int n = 0;
        foreach (var (_, e) in AllEvents()) n += e.Count;
        return n;
    }

    /// <summary>Removes every handler and clears the guard and the last completed index.</summary>
    internal static void ResetForTests()
    {
        foreach (var (_, e) in AllEvents()) e.Clear();
        levelEnded = false;
        LastLevIndex.Value = 0;
    }
}
