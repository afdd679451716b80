/*
 * Tests what the running manager does to the player's record: wallet changes, mission and
 * daily-word counting, the gift draw, reset and unlocking the market. xUnit builds a new instance
 * of the class for each test, so every test has its own GameFixture and a manager started from it.
 * A test sets fields on _game.Record or on the static GameDesign.Instance, calls one operation,
 * then compares the record in memory with the one SavedRecord reads back. That comparison tells
 * operations that save, such as the wallet change, from those that leave it to a later SaveGame,
 * such as a mission step or a reset.
 */
namespace Lanebrawl.Tests;

public sealed class PlayerDataTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly SaveLoadManager _manager;

    /// <summary>
    /// The field initializer has already built _game by the time this body runs, so the manager can
    /// start from it.
    /// </summary>
    public PlayerDataTests() => _manager = _game.StartManager();

    public void Dispose() => _game.Dispose();

    // (event, mission type, mission name, the step's count)
    private static List<(string, object?, object?, object?)> MissionReports() =>
        SdkState.PublisherReports.Where(e => e.Name is "MissionStarted" or "MissionStep")
            .Select(e => (e.Name, e["missionType"], e["missionName"], e.Extra("UserScore"))).ToList();

    /// <summary>
    /// The sum is held between 0 and int.MaxValue: 10 - 25 gives 0, and int.MaxValue - 5 + 100
    /// stops at the top where plain int addition would wrap below zero. Spending is free only with
    /// both flags on, so 10 - 4 stays 10 there and becomes 6 with just one of them. Gains still
    /// count with both on: 10 + 5 gives 15.
    /// </summary>
    [Theory]
    [InlineData(10, -25, false, false, 0)]
    [InlineData(10, -4, false, false, 6)]
    [InlineData(10, -4, true, true, 10)]
    [InlineData(10, 5, true, true, 15)]
    [InlineData(10, -4, true, false, 6)]
    [InlineData(10, -4, false, true, 6)]
    [InlineData(int.MaxValue - 5, 100, false, false, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, false, false, int.MaxValue)]
    [InlineData(0, int.MinValue, false, false, 0)]
    public void The_wallet_changes_then_tells_the_counters_and_saves(int held, int change, bool godMode, bool infiniteGems, int expected)
    {
        var r = _game.Record;
        r.currentMoney = held;
        r.infiniteGems = infiniteGems;
        _manager.isGodMode = godMode;
        int updates = 0;
        GameEvents.OnGemsCounterUpdated += () => updates++;

        r.UpdateCurrentMoney(change);

        Assert.Equal(expected, r.currentMoney);
        // One update is expected even where the amount stays the same, as in the free-spending
        // case.
        Assert.Equal(1, updates);
        Assert.Equal(expected, _game.SavedRecord().currentMoney);
    }

    /// <summary>
    /// The first step from 0 is reported as the start and carries no count, so three steps give one
    /// MissionStarted and then MissionStep with 2 and 3.
    /// </summary>
    [Fact]
    public void A_current_mission_reports_its_start_then_each_step()
    {
        _game.Record.missionsAmount = new() { [MissionId.beatEnemy] = 0 };

        _manager.IncreaseMissionCounterByType(MissionId.beatEnemy);
        _manager.IncreaseMissionCounterByType(MissionId.beatEnemy);
        _manager.IncreaseMissionCounterByType(MissionId.beatEnemy);

        Assert.Equal(3, _game.Record.missionsAmount[MissionId.beatEnemy]);
        Assert.Equal(
            [
                ("MissionStarted", "mission", "beatEnemy", null),
                ("MissionStep", "mission", "beatEnemy", 2),
                ("MissionStep", "mission", "beatEnemy", 3),
            ],
            MissionReports());
        // Counting a step does not save: the stored record still has a null or empty mission
        // table.
        Assert.Equal(0, _game.SavedRecord().missionsAmount?.Count ?? 0);
    }

    [Theory]
    [InlineData("not a current mission")]
    [InlineData("missions not yet enabled")]
    [InlineData("no missions made")]
    [InlineData("no design loaded")]
    public void A_mission_step_that_cannot_count_is_ignored(string why)
    {
        var r = _game.Record;
        r.missionsAmount = new() { [MissionId.collectGem] = 0 };
        var counted = MissionId.collectGem;
        // Each case breaks one condition for counting and leaves the others met. A start level of
        // 3 is enough to hold missions back, because the record is still at level 0.
        switch (why)
        {
            case "not a current mission": counted = MissionId.useJump; break;
            case "missions not yet enabled": GameDesign.Instance!.missionsAsset.missionsStartLevel = 3; break;
            case "no missions made": r.missionsAmount = null; break;
            case "no design loaded": GameDesign.Instance = null; break;
        }

        _manager.IncreaseMissionCounterByType(counted);

        Assert.Equal(0, r.missionsAmount?[MissionId.collectGem] ?? 0);
        Assert.False(r.missionsAmount?.ContainsKey(MissionId.useJump) ?? false);
        Assert.Empty(MissionReports());
    }

    [Fact]
    public void Letters_of_the_daily_word_count_up_to_the_reward()
    {
        // The word counter is a zero-based index: 1 selects FIST, whose four letters make the
        // reward ready on the fourth pickup. PUNCH would need a fifth.
        GameDesign.Instance!.missionsAsset.dailyMissionsWords = ["PUNCH", "FIST"];
        var r = _game.Record;
        r.dailyMissionWordCounter = 1;
        var readyAfter = new List<bool>();

        for (int i = 0; i < 4; i++)
        {
            // Raised again before each pickup, so the check below shows that the pickup itself
            // lowers it.
            r.mustSpawnLetter = true;
            _manager.IncreaseDailyMissionLetterCounter();
            readyAfter.Add(r.dailyMissionRewardReady);
            Assert.False(r.mustSpawnLetter);
        }

        Assert.Equal([false, false, false, true], readyAfter);
        var reports = MissionReports();
        Assert.Equal(("MissionStarted", "dailyMission", "pickupLetters", null), reports[0]);
        Assert.Equal(("MissionStep", "dailyMission", "pickupLetters", 2), reports[1]);
        Assert.Equal(4, reports[3].Item4);
    }

    [Fact]
    public void The_gift_draw_gives_0_when_every_rare_item_is_taken()
    {
        // The three rare items are each taken in a different way: one unlocked, one waiting to be
        // claimed, one being unlocked as the current gift. With nothing free, the draw falls back
        // to defaultGloves.
        var shop = GameDesign.Instance!.shopAsset;
        shop.rareGlovesOrder = [Apparel.spikeGloves, Apparel.hulkGloves];
        shop.rareCapsOrder = [Apparel.mechCap];
        var r = _game.Record;
        r.apparelsUnlocked.Add(Apparel.spikeGloves);
        r.apparelsToClaim.Add(Apparel.mechCap);
        r.currentUnlockingGift = Apparel.hulkGloves;

        Assert.Equal(Apparel.defaultGloves, _manager.GetRandomAvaliableGift());
    }

    [Fact]
    public void The_gift_draw_picks_among_free_items_and_an_item_listed_twice_counts_twice()
    {
        var shop = GameDesign.Instance!.shopAsset;
        shop.rareGlovesOrder = [Apparel.spikeGloves, Apparel.hulkGloves, Apparel.hulkGloves];
        shop.rareCapsOrder = [Apparel.mechCap, Apparel.haloCap];
        _game.Record.apparelsUnlocked.Add(Apparel.spikeGloves);
        _game.Record.currentUnlockingGift = Apparel.haloCap;
        GameRandom.Reseed(11);

        // ToList fixes the draws once; the sequence is read twice below, and a lazy one would draw
        // afresh each time.
        var draws = Enumerable.Range(0, 3000).Select(_ => _manager.GetRandomAvaliableGift()).ToList();

        Assert.Equal([Apparel.hulkGloves, Apparel.mechCap], draws.Distinct().Order());
        // The free pool is hulkGloves twice and mechCap once, so about two thirds of 3000 draws,
        // 2000, should be gloves. The margin of 150 is more than five standard deviations.
        Assert.InRange(draws.Count(d => d == Apparel.hulkGloves), 1850, 2150);
        Assert.Equal([Apparel.spikeGloves], _game.Record.apparelsUnlocked);
    }

    [Fact]
    public void A_reset_gives_a_new_record_of_defaults_without_saving()
    {
        _game.Record.currentLevel = 9;
        _manager.SaveGame();
        var before = _game.Record;

        _manager.ResetPlayerData();

        // The record object is replaced, not cleared, so a reference taken before the reset goes
        // on pointing at the old one.
        Assert.NotSame(before, _game.Record);
        Assert.Equal((0, Apparel.defaultCap, 7), (_game.Record.currentLevel, _game.Record.lastCapEquipped, _game.Record.dailyRewardsClaimed.Length));
        Assert.Equal(9, _game.SavedRecord().currentLevel);
    }

    [Fact]
    public void Unlocking_the_whole_market_owns_every_item_in_value_order()
    {
        _game.Record.apparelsUnlocked.Add(Apparel.kirbyCap);

        _manager.UnlockAllMarket();

        // The list must match the enum's own order, so kirbyCap, owned beforehand, may neither
        // stay in front nor appear twice.
        Assert.Equal(Enum.GetValues<Apparel>(), _game.Record.apparelsUnlocked);
        // Pins the size of the enum: adding or removing an Apparel member means changing this
        // number.
        Assert.Equal(49, _game.Record.apparelsUnlocked.Count);
    }
}
