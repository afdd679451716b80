/*
 * Checks what GameDesign works out from the design asset and the player's record: which level to
 * spawn, boss health, tap damage, upgrade prices, key and letter spawning, knock-out force and
 * nicknames. The fixture and its manager are started first; each test then overwrites the asset
 * and record fields its rule reads and calls one method. Expected numbers therefore rest on the
 * values set in the test body. The last test replaces the shared GameDesign.Instance to check that
 * only the first one stays.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class GameDesignTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly SaveLoadManager _manager;
    /// <summary>
    /// Field initialisers run from top to bottom, so _game must stay above this line: the instance
    /// is read only after the fixture has been built.
    /// </summary>
    private readonly GameDesign _design = GameDesign.Instance!;
    private GameDesignAsset A => _design.gameDesignAsset;

    public GameDesignTests()
    {
        _manager = _game.StartManager();
        // The order 3, 1, 2 is deliberate input: it tells a position in the list from the number
        // in a level's name. Level 3 wraps round to entry 0, level_003, and level 5 lands on entry
        // 2, level_002.
        A.levelsProgressionMonkeyBar = ["levels/level_003", "levels/level_001", "levels/level_002"];
        A.tutorialLevel = ["levels/level_000"];
        A.vipGatesLevels = ["levels/vip_000"];
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0, "level_000", true)]
    [InlineData(1, "level_001", true)]
    [InlineData(2, "level_002", true)]
    [InlineData(3, "level_003", false)] // entry 0 is first used at level N
    [InlineData(5, "level_002", false)]
    public void The_level_to_spawn_cycles_through_the_list_after_the_tutorial(int level, string root, bool firstPass)
    {
        _game.Record.currentLevel = level;
        var go = _design.GetLevelToSpawn().Instantiate();
        Assert.Equal(root, go.name);
        Assert.Equal(firstPass, _design.isFirstTimePlayingThisLevel);
    }

    /// <summary>
    /// Each full five levels add 20 to 100: level 14 has two steps, giving 140, while level 15
    /// would reach 160 and is held at 150.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(4, 100)]
    [InlineData(5, 120)]
    [InlineData(14, 140)]
    [InlineData(15, 150)]
    [InlineData(99, 150)]
    public void Boss_health_grows_every_five_levels_up_to_its_maximum(int level, int hp)
    {
        A.bossHp = 100; A.bossHpIncrement = 20; A.bossMaxHp = 150;
        _game.Record.currentLevel = level;
        Assert.Equal(hp, _design.GetBossHp());
    }

    [Theory]
    [InlineData(1f, 10)]   // best: 10 taps of ceil(100/10)
    [InlineData(0f, 5)]    // worst: 20 taps
    [InlineData(0.5f, 7)]  // 15 taps: ceil(100/15) = 7
    [InlineData(2f, 10)]   // clamped
    public void Tap_damage_divides_the_boss_health_by_the_taps_performance_earns(float performance, int damage)
    {
        // No increment and a maximum equal to the start keep the health at 100 whatever level the
        // record holds.
        A.bossHp = 100; A.bossHpIncrement = 0; A.bossMaxHp = 100;
        A.numberOfTapsBestPerforming = 10; A.numberOfTapsWorstPerforming = 20;
        Assert.Equal(damage, _design.GetPlayerAttackByPerformance(performance));
    }

    /// <summary>
    /// The price is 100 plus 50 for each tier, so tier 3 costs 250. The video index counts from
    /// one: index 3 is met at tier 2. A null means no gem price is offered. The first rows get a
    /// price with no money at all, so affordability matters only for a forced video tier.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, false, 100)]
    [InlineData(1, false, 0, false, 150)]
    [InlineData(2, false, 999, false, null)]  // the third tier asks for a video
    [InlineData(2, true, 999, false, 200)]    // unless forced and affordable
    [InlineData(2, true, 10, false, null)]    // forced but not affordable
    [InlineData(3, false, 0, false, 250)]
    [InlineData(2, false, 0, true, 200)]      // god mode with infinite gems always pays in gems
    public void The_start_level_upgrade_costs_gems_or_a_video(int tier, bool force, int money, bool godInfinite, int? expected)
    {
        A.playerLevelUpgradeStartCost = 100; A.playerLevelIteratorCost = 50; A.playerLevelUpgradeVideoIndex = 3;
        var r = _game.Record;
        r.playerStartLevelTier = tier;
        r.currentMoney = money;
        r.infiniteGems = godInfinite;
        _manager.isGodMode = godInfinite;
        Assert.Equal(expected, _design.GetNextPlayerLevelUpgradeCost(force));
    }

    /// <summary>
    /// Level 0 uses the separate first price of 30; after that it is 40 plus 20 for each level, so
    /// level 1 costs 60. Level 3 is the fourth upgrade and meets video index 4.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 60)]
    [InlineData(3, null)]
    public void The_boss_fight_upgrade_has_its_own_first_price(int level, int? expected)
    {
        A.bossFightUpgradeFirstLevelCost = 30; A.bossFightUpgradeStartCost = 40; A.bossFightUpgradeIteratorCost = 20;
        A.bossFightUpgradeVideoIndex = 4;
        _game.Record.playerBossFightLevel = level;
        Assert.Equal(expected, _design.GetNextBossFightUpgradeCost(false));
    }

    [Theory]
    // start 5, interval 3; missions from 4, letters every 2
    [InlineData(4, 0, 0, false)]
    [InlineData(5, 0, 0, true)]
    [InlineData(8, 0, 0, true)]
    [InlineData(8, 3, 0, false)]   // never a fourth key
    [InlineData(6, 0, 0, false)]
    [InlineData(6, 0, 5, true)]    // a key takes the letter's place once the word is complete
    public void Keys_spawn_on_their_levels_and_in_place_of_a_finished_word(int level, int keys, int letters, bool expected)
    {
        A.keySpawnStartLevel = 5; A.keySpawnInterval = 3;
        _design.missionsAsset.missionsStartLevel = 4; _design.missionsAsset.letterSpawnInterval = 2;
        // One word of five letters, so a letter counter of 5 means the word is complete. Level 6
        // is a letter level (4 + 2) but not a key level (5, 8), which is why the key there depends
        // on the counter alone.
        _design.missionsAsset.dailyMissionsWords = ["PUNCH"];
        var r = _game.Record;
        r.currentLevel = level; r.currentKeys = keys; r.dailyMissionLetterCounter = letters;
        Assert.Equal(expected, _design.ShouldSpawnCollectableKey());
    }

    /// <summary>
    /// CanSpawnLetter also writes mustSpawnLetter, so it is more than a query. Each row starts with
    /// nothing owed, so a debt found afterwards was set by this very call.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false, false, false, false)] // missions not yet on: nothing set
    [InlineData(4, 0, false, false, true, true)]
    [InlineData(5, 0, false, false, false, false)] // not a letter level and nothing owed
    [InlineData(6, 5, false, false, false, true)]  // word complete: no letter, but the debt is recorded
    [InlineData(6, 0, true, false, false, true)]   // reward waiting
    public void A_letter_is_owed_on_letter_levels_even_when_none_can_spawn(int level, int letters, bool rewardReady,
        bool owedBefore, bool expected, bool owedAfter)
    {
        _design.missionsAsset.missionsStartLevel = 4; _design.missionsAsset.letterSpawnInterval = 2;
        _design.missionsAsset.dailyMissionsWords = ["PUNCH"];
        var r = _game.Record;
        r.currentLevel = level; r.dailyMissionLetterCounter = letters; r.dailyMissionRewardReady = rewardReady;
        r.mustSpawnLetter = owedBefore;
        Assert.Equal(expected, _design.CanSpawnLetter());
        Assert.Equal(owedAfter, r.mustSpawnLetter);
    }

    /// <summary>
    /// The force runs from 10 to 20 between the lowest minimum, 1, and the highest minimum, 100.
    /// Level 50 gives 10 + 10 * 49 / 99, about 14.95, which the one-decimal comparison takes as
    /// 14.9. Levels above 100 stay at 20.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 10f)]
    [InlineData(50, 0, 14.9f)]
    [InlineData(100, 0, 20f)]
    [InlineData(300, 0, 20f)]
    [InlineData(150, 2, 14.9f)] // tier 150 / 3 = 50 with two upgrade steps
    public void Knocked_out_enemies_fly_harder_with_their_tier(int level, int tier, float force)
    {
        A.colorSetups = [new ColorSetup { min = 1, max = 99 }, new ColorSetup { min = 100, max = 1000 }];
        A.enemyDeathForceMinMax = new Vector2(10, 20);
        A.playerLevelUpgrade = 1;
        _game.Record.playerStartLevelTier = tier;
        Assert.Equal(force, _design.GetEnemyDeathForce(level), 1);
    }

    [Fact]
    public void Nicknames_do_not_repeat_until_the_list_is_used_up()
    {
        _design.leaderboardAsset.nicknames = ["a", "b", "c", "d"];
        var first = Enumerable.Range(0, 4).Select(_ => _design.GetRandomNickname()).ToList();
        // The draw order is random, so the names are sorted before comparing; four draws must give
        // all four names. The fifth draw can only come from a refilled list.
        Assert.Equal(["a", "b", "c", "d"], first.Order());
        var refill = _design.GetRandomNickname();
        Assert.Contains(refill, first);
    }

    [Fact]
    public void A_later_design_brought_by_a_scene_destroys_itself()
    {
        // The fixture's design already holds the instance; without clearing it, the first one made
        // here would count as the later one.
        GameDesign.Instance = null;
        var first = new GameObject("a").AddComponent<GameDesign>();
        var second = new GameObject("b").AddComponent<GameDesign>();
        _game.World.Step(1f / 60);
        Assert.Same(first, GameDesign.Instance);
        // The variable still holds its reference, so the check goes through the == operator, by
        // which a destroyed object equals null. Assert.Null would look at the bare reference.
        Assert.True(second == null);
    }
}
