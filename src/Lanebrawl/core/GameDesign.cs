/*
 * Turns the design assets and the saved record into gameplay numbers, mostly through small getters
 * that work out their answer afresh on each call. The progress behind them (level, tiers, gems,
 * keys, letters) lives in the record held by SaveLoadManager, so that manager must be ready before
 * most getters are called. Most getters only read, but GetLevelToSpawn sets the first-time flag,
 * CanSpawnLetter can write to the record, and GetRandomNickname uses up a list on the leaderboard
 * asset. The divisions and list lookups rely on limits that GameDesignAsset.Validate checks.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// The game's tuning: holds the design assets and turns them, with the saved record, into the
/// numbers gameplay and screens use. A persistent singleton; later copies destroy themselves.
/// </summary>
public sealed class GameDesign : Component
{
    private static readonly Singleton<GameDesign> Slot = new(DuplicateRule.KeepFirst, persistent: true);

    public static GameDesign? Instance
    {
        get => Slot.Instance;
        internal set => Slot.Assign(value);
    }

    /// <summary>
    /// A bare new asset has empty level lists and zero divisors, so the level getters throw until
    /// authored content fills it.
    /// </summary>
    public GameDesignAsset gameDesignAsset = new();
    public ShopAsset shopAsset = new();
    public MissionsAsset missionsAsset = new();
    public LeaderboardAsset leaderboardAsset = new();
    public ShopBundlesAsset shopBundlesAsset = new();
    public PowerupsAsset powerupsAsset = new();
    public DailyRewardsAsset dailyRewardsAsset = new();

    [NonSerialized] public float upgradeBossFightUpgradeRvSeenTime;
    [NonSerialized] public float upgradePlayerUpgradeRvSeenTime;
    /// <summary>
    /// Set only by GetLevelToSpawn; LevelToSpawn leaves it as it was.
    /// </summary>
    [NonSerialized] public bool isFirstTimePlayingThisLevel;

    /// <summary>
    /// Fetched on every use rather than kept, so the getters follow whichever record the save
    /// manager currently holds.
    /// </summary>
    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    protected override void Awake()
    {
        Slot.Claim(this);
    }

    // ---- Level selection ----

    public Prefab GetLevelToSpawn()
    {
        int level = Math.Max(0, Record.currentLevel);
        // True for the tutorial and for the first pass through the list: with 10 paths, levels 0
        // to 9 give true and level 10 gives false.
        isFirstTimePlayingThisLevel = level == 0 || level / gameDesignAsset.levelsProgressionMonkeyBar.Length == 0;
        return LevelToSpawn();
    }

    /// <summary>The level object the record's current level plays, without marking it as played.</summary>
    public Prefab LevelToSpawn() => Resources.LoadPrefab(LevelPath(gameDesignAsset, Record.currentLevel));

    /// <summary>The level file that a record at this level plays.</summary>
    public static string LevelPath(GameDesignAsset design, int currentLevel)
    {
        int level = Math.Max(0, currentLevel);
        if (level == 0) return design.tutorialLevel[0];
        var list = design.levelsProgressionMonkeyBar;
        // Levels past the end start the list over. Level 0 took the tutorial above, so with 10
        // paths entry 0 first comes up at level 10.
        return list[level % list.Length];
    }

    public Prefab GetVipLevelToSpawn()
    {
        var list = gameDesignAsset.vipGatesLevels;
        return Resources.LoadPrefab(list[Math.Max(0, Record.vipLevelIndex) % list.Length]);
    }

    public Sprite GetVipLevelScreenshot() => gameDesignAsset.gatesScreenshot;

    // ---- Progression ----

    public int GetCurrentEnvironmentIndex() => Math.Max(0, Record.currentLevel) / gameDesignAsset.levelsToSwitchEnvironment;

    /// <summary>
    /// Integer division, so the boss changes after every full block: with a block of 5, levels 0 to
    /// 4 give 0 and level 5 gives 1. The index keeps growing, so a caller with a fixed set of
    /// bosses has to wrap it.
    /// </summary>
    public int GetCurrentBossIndex() => Math.Max(0, Record.currentLevel) / gameDesignAsset.levelsToSwitchBoss;

    public int GetBossFightIterator() => gameDesignAsset.bossFightInputIterator;

    /// <summary>
    /// The total that all bought tiers add, not the gain of one: a step of 2 at tier 3 gives 6.
    /// Times caps it instead of letting it overflow.
    /// </summary>
    public int GetPlayerUpgradedLevel() => FighterLevel.Times(gameDesignAsset.playerLevelUpgrade, Record.playerStartLevelTier);

    /// <summary>
    /// Same product, but from the tier the save manager remembers rather than the record's;
    /// GetLevelScaleUpgrade picks between the two.
    /// </summary>
    public int GetPlayerLastUpgradedLevel() => FighterLevel.Times(SaveLoadManager.Instance.lastPlayerStartLevelTier, gameDesignAsset.playerLevelUpgrade);

    public int GetPlayerUpgradeLevelStep() => gameDesignAsset.playerLevelUpgrade;

    /// <summary>U: the start levels that upgrades add, as fighters and pickups scale by it this visit.</summary>
    public int GetLevelScaleUpgrade() =>
        SaveLoadManager.Instance.hasPlayerUpgradedLevel ? GetPlayerLastUpgradedLevel() : GetPlayerUpgradedLevel();

    // ---- Boss fight ----

    public int GetBossHp()
    {
        var a = gameDesignAsset;
        // Health grows once per five levels, up to the cap: with 100 base and 20 per step, level
        // 12 is two steps in and gives 140.
        return Math.Min(a.bossMaxHp, a.bossHp + a.bossHpIncrement * (Math.Max(0, Record.currentLevel) / 5));
    }

    public int GetPlayerAttackByPerformance(float normalizedPerformance)
    {
        var a = gameDesignAsset;
        // The ends are swapped on purpose: performance 1 maps to the best-case tap count and 0 to
        // the worst-case one.
        float taps = StaticMath.RemapClamped(normalizedPerformance, 1f, 0f, a.numberOfTapsBestPerforming, a.numberOfTapsWorstPerforming);
        int whole = Math.Max(1, (int)MathF.Floor(taps));
        // Taps are rounded down and damage up, so that many hits always suffice: 100 health over
        // 3.7 taps is 3 hits of 34, or 102.
        return (int)MathF.Ceiling((float)GetBossHp() / whole);
    }

    public float GetBossDieSpeed()
    {
        var a = gameDesignAsset;
        float s = a.bossDieSpeed.X + a.bossDieSpeedStep * Record.playerBossFightLevel;
        // Starts at X, rises with each boss-fight upgrade and stops at Y. The Max keeps the upper
        // bound from falling below the lower one, which would make Clamp throw.
        return Math.Clamp(s, a.bossDieSpeed.X, MathF.Max(a.bossDieSpeed.X, a.bossDieSpeed.Y));
    }

    public int GetMinMultiplierToReach() => gameDesignAsset.minMultiplierToReach;

    public float GetWallsMultiplierStepValue() => gameDesignAsset.wallMultiplierSteps;

    // ---- Upgrade prices: a gem price, or none to offer a video instead ----

    public int? GetNextPlayerLevelUpgradeCost(bool forceNoRewardedVideoUpgrade)
    {
        var a = gameDesignAsset;
        int tier = Record.playerStartLevelTier;
        // The price rises in a straight line: start 50 and step 20 give 50, 70, 90 for tiers 0, 1,
        // 2.
        int cost = tier == 0 ? a.playerLevelUpgradeStartCost : a.playerLevelUpgradeStartCost + tier * a.playerLevelIteratorCost;
        return PriceOrVideo(cost, tier, a.playerLevelUpgradeVideoIndex, forceNoRewardedVideoUpgrade);
    }

    public int? GetNextBossFightUpgradeCost(bool forceNoRewardedVideoUpgrade)
    {
        var a = gameDesignAsset;
        int level = Record.playerBossFightLevel;
        // The first upgrade has a price of its own; later ones follow a separate line that already
        // includes one step at level 1.
        int cost = level == 0 ? a.bossFightUpgradeFirstLevelCost : a.bossFightUpgradeStartCost + level * a.bossFightUpgradeIteratorCost;
        return PriceOrVideo(cost, level, a.bossFightUpgradeVideoIndex, forceNoRewardedVideoUpgrade);
    }

    /// <summary>
    /// Null tells the caller to offer a video. Every videoIndex-th upgrade is a video one: with 3,
    /// levels 2, 5 and 8.
    /// </summary>
    private static int? PriceOrVideo(int cost, int level, int videoIndex, bool forceNoVideo)
    {
        var record = Record;
        // Comes before the video rule, so god mode with infinite gems is quoted a price even where
        // a video is due.
        if (SaveLoadManager.Instance.isGodMode && record.infiniteGems) return cost;
        if ((level + 1) % videoIndex != 0) return cost;
        // Forcing a price works only when the player can pay it; otherwise the video offer stays,
        // so the upgrade is not out of reach.
        if (forceNoVideo && record.currentMoney >= cost) return cost;
        return null;
    }

    public float GetForceNoRvTimer() => gameDesignAsset.forceNoRvUpgradeTimer;

    // ---- Enemies ----

    public float GetEnemyDeathForce(int characterLevel)
    {
        var a = gameDesignAsset;
        // Undoes the multiplication by U + 1 in FighterLevel.Scaled, because the tiers are
        // authored in unscaled levels: with U = 4, a fighter of 100 counts as 20.
        int v = characterLevel / (GetLevelScaleUpgrade() + 1);
        var tiers = a.colorSetups;
        // The range ends at the last tier's min, not its max, so every fighter in the top tier
        // gets the full force.
        return StaticMath.RemapClamped(v, tiers[0].min, tiers[^1].min, a.enemyDeathForceMinMax.X, a.enemyDeathForceMinMax.Y);
    }

    public float GetEnemyDeathMaxForce() => gameDesignAsset.enemyDeathForceMinMax.Y;

    /// <summary>
    /// Hands out the asset's own array, so writing to an element changes the tuning for everyone.
    /// </summary>
    public ColorSetup[] GetCharacterColorsSetup() => gameDesignAsset.colorSetups;

    // ---- Keys, letters and missions ----

    public bool MissionsEnabled() => Record.currentLevel >= missionsAsset.missionsStartLevel;

    public string GetDailyMissionWord()
    {
        var words = missionsAsset.dailyMissionsWords;
        // The counter wraps, so the words repeat in order once all have been used.
        return words[Math.Max(0, Record.dailyMissionWordCounter) % words.Length];
    }

    public bool DailyMissionWordReached() => Record.dailyMissionLetterCounter >= GetDailyMissionWord().Length;

    /// <summary>
    /// A key is due every keySpawnInterval levels from the start level: start 3 and interval 4 give
    /// levels 3, 7, 11. Three held keys block it, even on a due level.
    /// </summary>
    public bool ShouldSpawnCollectableKey()
    {
        var record = Record;
        int d = record.currentLevel - gameDesignAsset.keySpawnStartLevel;
        if (d < 0) return false;
        if (record.currentKeys >= 3) return false;
        if (d % gameDesignAsset.keySpawnInterval == 0) return true;
        int e = record.currentLevel - missionsAsset.missionsStartLevel;
        // Once the word is complete, no more letters are needed, so levels due for a letter can
        // give a key instead.
        return e >= 0 && e % missionsAsset.letterSpawnInterval == 0 && DailyMissionWordReached();
    }

    /// <summary>
    /// Not a pure query: on a due level it sets mustSpawnLetter in the record. Nothing in this
    /// class clears that flag, so a letter stays owed on later levels until other code resets it.
    /// </summary>
    public bool CanSpawnLetter()
    {
        if (!MissionsEnabled()) return false;
        var record = Record;
        int e = Math.Max(0, record.currentLevel - missionsAsset.missionsStartLevel);
        if (e % missionsAsset.letterSpawnInterval == 0) record.mustSpawnLetter = true;
        if (!record.mustSpawnLetter || DailyMissionWordReached()) return false;
        // While a finished word's reward is waiting to be collected, no new letter appears.
        return !record.dailyMissionRewardReady;
    }

    public int GetKeySpawnInterval() => gameDesignAsset.keySpawnInterval;

    public Vector2Int GetKeyChestRoomPrizeMinMax() => gameDesignAsset.keyChestRoomPrizeMinMax;

    // ---- Movement, fever and slow motion ----

    public float GetPlayerZSpeed() => gameDesignAsset.playerZSpeed;
    public float GetPlayerZSpeedFastMode() => gameDesignAsset.playerZSpeedFastMode;
    public float GetFeverModeDuration() => gameDesignAsset.feverModeDuration;
    public float GetFeverModePlayerSpeed() => gameDesignAsset.feverModePlayerSpeed;
    public float GetLastWallSlowmoValue() => gameDesignAsset.lastWallSlowmoValue;
    public float GetLastWallSlowmoDistanceActivation() => gameDesignAsset.lastWallSlowmoDistanceActivation;
    public float GetLastWallSlowmoDuration() => gameDesignAsset.lastWallSlowmoDuration;
    public float GetLastWallSlowmoDeactivationSmoothTime() => gameDesignAsset.lastWallSlowmoDeactivationSmoothTime;
    public float GetChestSlowmoDistanceActivation() => gameDesignAsset.chestSlowmoDistanceActivation;
    public float GetChestSlowmoDuration() => gameDesignAsset.chestSlowmoDuration;
    public float GetGameplayWallSlowmoValue() => gameDesignAsset.gameplayWallSlowmoValue;
    public float GetGameplayWallSlowmoDuration() => gameDesignAsset.gameplayWallSlowmoDuration;

    // ---- Assets ----

    public ShopAsset GetShopAsset() => shopAsset;
    public MissionsAsset GetMissionsAsset() => missionsAsset;
    public LeaderboardAsset GetLeaderboardAsset() => leaderboardAsset;
    public ShopBundlesAsset GetShopBundlesAsset() => shopBundlesAsset;
    public PowerupsAsset GetPowerupsAsset() => powerupsAsset;
    public DailyRewardsAsset GetDailyRewardsAsset() => dailyRewardsAsset;

    // ---- Leaderboard ----

    public string GetRandomNickname()
    {
        // Draws without putting back, so no entry is drawn twice until the list runs out and is
        // filled again. The list lives on the asset, so every user of that asset shares the draws.
        var lb = leaderboardAsset;
        if (lb.avaliableNicknames is null || lb.avaliableNicknames.Count == 0) lb.InitAvaliableNicknames();
        var list = lb.avaliableNicknames!;
        int i = GameRandom.Range(list.Count);
        var name = list[i];
        list.RemoveAt(i);
        return name;
    }
}
