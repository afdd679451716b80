/*
 * Holds the authored numbers and level paths that GameDesign reads, and checks them before they
 * are used. Validate adds each problem to the given ContentErrors and carries on, so one run can
 * report several faults. Its limits protect the getters in GameDesign, which index, divide and
 * take remainders without checking again, so a new divisor or list there needs a matching check
 * here.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>The game's tuning: levels, speeds, prices, boss, slow motion and keys.</summary>
public sealed class GameDesignAsset : DataAsset, IContentValidator
{
    /// <summary>
    /// Played by level number modulo length, except that level 0 plays the tutorial.
    /// </summary>
    public string[] levelsProgressionMonkeyBar = [];
    public string[] vipGatesLevels = [];
    /// <summary>
    /// Only the first entry is played.
    /// </summary>
    public string[] tutorialLevel = [];
    public Sprite gatesScreenshot = null!;
    /// <summary>
    /// Must run from low to high levels without overlap; the enemy force uses the first and last
    /// entries as its ends.
    /// </summary>
    public ColorSetup[] colorSetups = [];
    /// <summary>
    /// X is the force at the lowest tier's min, Y at the top tier's min and above.
    /// </summary>
    public Vector2 enemyDeathForceMinMax;
    public float forceNoRvUpgradeTimer;
    /// <summary>
    /// Every n-th upgrade offers a video instead of a price; 1 makes every upgrade a video one.
    /// </summary>
    public int playerLevelUpgradeVideoIndex;
    public int playerLevelUpgrade;
    public int playerLevelUpgradeStartCost;
    public int playerLevelIteratorCost;
    public int bossFightUpgradeVideoIndex;
    public int bossFightUpgradeFirstLevelCost;
    public int bossFightUpgradeStartCost;
    public int bossFightUpgradeIteratorCost;
    public int numberOfTapsWorstPerforming;
    public int numberOfTapsBestPerforming;
    public int bossHp;
    public int bossHpIncrement;
    /// <summary>
    /// Caps the sum of base and increments, so it also limits bossHp itself.
    /// </summary>
    public int bossMaxHp;
    public int bossFightInputIterator;
    public float wallMultiplierSteps;
    public int minMultiplierToReach;
    /// <summary>
    /// X is the speed without upgrades, Y the most that upgrades can reach.
    /// </summary>
    public Vector2 bossDieSpeed;
    public float bossDieSpeedStep;
    public float lastWallSlowmoValue;
    public float lastWallSlowmoDistanceActivation;
    public float lastWallSlowmoDuration;
    public float lastWallSlowmoDeactivationSmoothTime;
    public float chestSlowmoDistanceActivation;
    public float chestSlowmoDuration;
    public float gameplayWallSlowmoValue;
    public float gameplayWallSlowmoDuration;
    public int levelsToSwitchEnvironment;
    public int levelsToSwitchBoss;
    public float playerZSpeed;
    public float playerZSpeedFastMode;
    public float feverModeDuration;
    public float feverModePlayerSpeed;
    public Vector2Int keyChestRoomPrizeMinMax;
    public int keySpawnStartLevel;
    public int keySpawnInterval;

    public void Validate(ContentErrors errors)
    {
        // The level getters index these lists by the level number.
        LevelPaths(errors, nameof(levelsProgressionMonkeyBar), levelsProgressionMonkeyBar);
        LevelPaths(errors, nameof(vipGatesLevels), vipGatesLevels);
        LevelPaths(errors, nameof(tutorialLevel), tutorialLevel);

        // Tiers are looked up by level and the first and last bound the knock-out force.
        errors.NotEmpty(nameof(colorSetups), colorSetups);
        for (int i = 0; i < colorSetups.Length; i++)
        {
            if (colorSetups[i].min > colorSetups[i].max)
                errors.Add($"{nameof(colorSetups)}[{i}]", $"min {colorSetups[i].min} is above max {colorSetups[i].max}");
            // Gaps between tiers pass but shared levels do not: after a max of 9, a min of 9 is an
            // error while 10 or 15 is accepted. Checking only the neighbour is enough, since each
            // tier's own min and max are checked too.
            if (i > 0 && colorSetups[i].min <= colorSetups[i - 1].max)
                errors.Add($"{nameof(colorSetups)}[{i}]", $"min {colorSetups[i].min} must be above the max {colorSetups[i - 1].max} of the tier before");
        }

        // Divisors and moduli of the getters.
        errors.Positive(nameof(playerLevelUpgradeVideoIndex), playerLevelUpgradeVideoIndex);
        errors.Positive(nameof(bossFightUpgradeVideoIndex), bossFightUpgradeVideoIndex);
        errors.Positive(nameof(bossFightInputIterator), bossFightInputIterator);
        errors.Positive(nameof(levelsToSwitchEnvironment), levelsToSwitchEnvironment);
        errors.Positive(nameof(levelsToSwitchBoss), levelsToSwitchBoss);
        errors.Positive(nameof(keySpawnInterval), keySpawnInterval);
        // Boss health is divided by a tap count between these two, so neither may drop below one.
        errors.AtLeast(nameof(numberOfTapsWorstPerforming), numberOfTapsWorstPerforming, 1);
        errors.AtLeast(nameof(numberOfTapsBestPerforming), numberOfTapsBestPerforming, 1);

        errors.Positive(nameof(feverModeDuration), feverModeDuration);
        // Unlike the fever duration above, the slow-motion times may be zero.
        errors.AtLeast(nameof(lastWallSlowmoDuration), lastWallSlowmoDuration, 0f);
        errors.AtLeast(nameof(lastWallSlowmoDeactivationSmoothTime), lastWallSlowmoDeactivationSmoothTime, 0f);
        errors.AtLeast(nameof(chestSlowmoDuration), chestSlowmoDuration, 0f);
        errors.AtLeast(nameof(gameplayWallSlowmoDuration), gameplayWallSlowmoDuration, 0f);
        errors.Ordered(nameof(enemyDeathForceMinMax), enemyDeathForceMinMax);
        errors.Ordered(nameof(bossDieSpeed), bossDieSpeed);
        errors.Ordered(nameof(keyChestRoomPrizeMinMax), keyChestRoomPrizeMinMax);
    }

    private static void LevelPaths(ContentErrors errors, string field, string[] paths)
    {
        errors.NotEmpty(field, paths);
        // An empty list skips this loop, as the check above covers it. Each path is checked on its
        // own, so a missing level is reported by index at load instead of failing when a player
        // reaches it.
        for (int i = 0; i < paths.Length; i++)
            if (!ContentFolder.Exists(paths[i], ".json"))
                errors.Add($"{field}[{i}]", $"no level at {ContentFolder.DisplayName(paths[i], ".json")}");
    }
}
