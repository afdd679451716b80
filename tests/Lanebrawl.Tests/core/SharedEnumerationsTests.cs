/*
 * Compares the names and numbers of the game's enumerations, as the compiled code has them, with
 * literal text written out in a table. Pins turns an enumeration into one line of name=number
 * pairs, Table sets that line beside the expected one, and the theory compares the two. A failure
 * means that a member was added, removed, renamed or renumbered.
 */
namespace Lanebrawl.Tests;

/// <summary>The numbers are stored in save files and design assets and the names leave the game: neither may move.</summary>
public sealed class SharedEnumerationsTests
{
    /// <summary>
    /// Enum.GetValues returns members by number and not by their order in the source, so moving a
    /// declaration without changing its number leaves the line as it is. ApparelType gives
    /// "gloves=0 caps=1 vfx=2". A second name for a number already in use would add another entry
    /// and fail the comparison.
    /// </summary>
    private static string Pins(Type enumType) =>
        string.Join(" ", Enum.GetValues(enumType).Cast<object>().Select(v => $"{v}={Convert.ToInt32(v)}"));

    /// <summary>
    /// Each row holds the computed line first and the expected text second. RewardType has two
    /// rows: one for its numbers and one for the names PlacementName gives, where pitStop_RV
    /// becomes pitstop_rv with its underscore kept. A new member needs its entry at its place by
    /// number: an Apparel numbered 49 would follow vorpentaCap=48.
    /// </summary>
    public static TheoryData<string, string> Table => new()
    {
        {
            Pins(typeof(Apparel)),
            "defaultGloves=0 anguria=1 basket=2 glovesBlack=3 hamburger=4 pikaCap=5 beerCap=6 sombrero=7 cowboy=8 viking=9 " +
            "chefCap=10 santaClausCap=11 leprechaunCap=12 jesterCap=13 pirateCap=14 defaultCap=15 pancakes=16 pumpkin=17 " +
            "cupCake=18 gemGloves=19 noVfx=20 energySpikePurpleVfx=21 fireVfx=22 kienzanGreenVfx=23 electroBallBlueVfx=24 " +
            "plasmaBallPinkVfx=25 fireVfx2=26 knucklesGloves=27 powerGloves=28 punkGloves=29 robotGloves=30 spikeGloves=31 " +
            "hulkGloves=32 powerGlovesNew=33 finalyGloves=34 hookGloves=35 sharkGloves=36 bulletBillGloves=37 watermelonCap=38 " +
            "shovelKnightCap=39 mechCap=40 brimtokCap=41 footballCap=42 ironManCap=43 rufyCap=44 kirbyCap=45 haloCap=46 " +
            "quellinCap=47 vorpentaCap=48"
        },
        { Pins(typeof(ApparelType)), "gloves=0 caps=1 vfx=2" },
        { Pins(typeof(PanelType)), "basic=0 rare=1 epic=2" },
        {
            Pins(typeof(MissionId)),
            "none=0 beatEnemy=1 breakWall=2 completeLevel=3 collectGloves=4 collectGoldenGloves=5 collectGem=6 upgradeLevel=7 " +
            "completeBonusLevel=8 useJump=9 useBooster=10"
        },
        { Pins(typeof(MissionDifficulty)), "easy=0 medium=1 hard=2" },
        { Pins(typeof(PowerupType)), "feverMode=0" },
        {
            Pins(typeof(RewardType)),
            "shop=0 upgradeFinalBoss=1 gemsMultiplierMiniGame=2 revive=3 upgradePlayerLevel=4 feverModeButton=5 " +
            "addGiftPercentage=6 claimGiftInGame=7 claimGiftInShop=8 claimDailyReward=9 reviveBossFight=10 addKeys=11 " +
            "multiplyGemsChestRoom=12 vipLevel=13 pitStop_RV=14 environmentUnlock=15 dailyRewards=16"
        },
        {
            string.Join(" ", Enum.GetValues<RewardType>().Select(t => t.PlacementName())),
            "shop upgradefinalboss gemsmultiplierminigame revive upgradeplayerlevel fevermodebutton addgiftpercentage " +
            "claimgiftingame claimgiftinshop claimdailyreward revivebossfight addkeys multiplygemschestroom viplevel pitstop_rv " +
            "environmentunlock dailyrewards"
        },
        {
            Pins(typeof(SoundType)),
            "Punch=0 Gems=1 Gloves=2 Fireworks=3 Die=4 WallHit=5 LevelUp=6 Fever=7 UpgradeButton=8 WalkStep=9 Key=10 Jump=11 " +
            "GoldGloves=12 UIGemsSpawn=13 UIGemsGone=14 EndLevelParallelSound=15 Boost=16 Chest=17 PunchWall=18 UIEndLevel=19 " +
            "UIFireworks=20"
        },
        { Pins(typeof(ImpactFeedback)), "Light=0 Medium=1 Heavy=2" },
        { Pins(typeof(ObjectPooler.PoolType)), "gemsUI=0 finalWall=1 multipliers=2 increasedLevelText=3 decreasedLevelText=4" },
        { Pins(typeof(FinalGameType)), "WallsNoInput=0 NormalBossFightInput=1" },
        { Pins(typeof(PlayerData.Environment)), "punchIslands=0 desertOfPower=1 forsetOfMight=2" },
        { Pins(typeof(BackgroundColor)), "auto=0 blue=1 pink=2 orange=3 green=4 yellow=5 purple=6" },
        { Pins(typeof(MechanicIdentifier.MechanicType)), "enemy=0 spike=1 hammer=2 jump=3 evilPie=4 slowingPlatform=5" },
        { Pins(typeof(SpecialCollectableType)), "none=0 key=1 letter=2" },
    };

    /// <summary>
    /// Every row runs as its own case, so one changed enumeration does not hide another. The
    /// arguments swap places in the call because Assert.Equal takes the expected value first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Numbers_and_names_stay_as_stored_and_reported(string actual, string expected) => Assert.Equal(expected, actual);
}
