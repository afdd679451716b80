/*
 * Checks the static event hub by raising events through it and looking at every place a level's
 * end shows up. The constructor starts a save manager on a new fixture, and xUnit builds a new
 * instance of the class for each test case, so records and handlers start afresh. A typical test
 * sets record fields, adds handlers, calls one of the hub's Invoke methods, then compares what the
 * handlers heard with the publisher reports, the record in memory and the save file. An attempt
 * can end once; starting a level opens the next one.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class GameEventsTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly SaveLoadManager _manager;

    public GameEventsTests()
    {
        _manager = _game.StartManager();
        // Both counters start at zero and are the only keys, so a sum of 1 over the values shows
        // that one counter moved and the other did not.
        _game.Record.missionsAmount = new() { [MissionId.completeLevel] = 0, [MissionId.completeBonusLevel] = 0 };
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Keeps the order of reporting and leaves out MissionStarted, so tests that start a level
    /// first can still count its ends.
    /// </summary>
    private static List<string> LevelEndReports() =>
        SdkState.PublisherReports.Where(e => e.Name is "MissionCompleted" or "MissionFailed").Select(e => e.Name).ToList();

    [Fact]
    public void The_hub_declares_its_46_events_in_order_with_their_arguments()
    {
        // Arguments appear under their runtime type names, so an int reads Int32 and a float
        // Single. Adding, renaming, moving or retyping an event in the hub means changing this
        // list too.
        string[] expected =
        [
            "OnLevelGenerated()", "OnLevelStarted(Int32)", "OnLevelCompleted(Int32,Int32)",
            "OnLevelFailed(Int32,String,Boolean,Boolean)", "OnPlayerInit()", "OnCanShowLevelCompletedUI(Int32)",
            "OnCanShowLeaderboard(Boolean)", "OnGemsCollectedAnimationCompleted()", "OnLevelCompletedUiClosed()",
            "OnPlayerDefeated(Boolean,String)", "OnPlayerIncreaseLevel(Int32,Int32,Single,Boolean,Boolean,Boolean)",
            "OnPlayerBossFight(FinalGameType)", "OnBossDefeated(FinalGameType,Single)", "OnCollectablePickup(Int32,String)",
            "OnGemPickup(Vector3)", "OnKeyPickup(Vector3)", "OnBoosterPickup(Single,Single)", "OnSubtractor(Boolean)",
            "OnFeverMode(Boolean)", "OnPlayerUpgradeFinalFight()", "OnPlayerLevelUpgrade(String)", "OnShopEnter()",
            "OnShopExit()", "OnShopItemSelected(ApparelType,Apparel,Int32,Boolean)", "OnItemBought(Apparel,Int32)",
            "OnItemClaimedInShop(Apparel)", "OnGemsCounterUpdated()", "OnRewardedVideoShown(RewardType)",
            "OnMaxABParameterFetched(RemoteConfigVariable,String)", "OnAllRemoteParametersFetched()", "OnStoreEnter()",
            "OnStoreExit()", "OnSettingsEnter()", "OnSettingsExit()", "OnVipLevelPopupShown()", "OnVipLevelPopupHide()",
            "OnGdprBannerDisabled()", "OnGdprBannerEnabled()", "OnOnBoardingShown()", "OnOnBoardingEnds()",
            "OnDailyCharReached()", "OnMissionsPopupOpen()", "OnMissionsPopupClosed()", "OnMonkeyBarTriggered(Boolean)",
            "OnDailyRewardsOpen()", "OnDailyRewardsClosed()",
        ];
        // The argument list comes from the generic arguments of the event object's own type; a
        // type without generic arguments yields an empty list and prints as "()".
        var declared = GameEvents.AllEvents()
            .Select(e => $"{e.Name}({string.Join(",", e.Event.GetType().GetGenericArguments().Select(t => t.Name))})")
            .ToArray();
        Assert.Equal(expected, declared);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_completion_still_finishes()
    {
        var heard = new List<string>();
        GameEvents.OnLevelCompleted += (_, _) => heard.Add("first");
        // The thrower stands between two recording handlers, so hearing "third" proves that the
        // raise went on past the exception.
        GameEvents.OnLevelCompleted += (_, _) => throw new InvalidOperationException("broken screen");
        GameEvents.OnLevelCompleted += (_, _) => heard.Add("third");

        GameEvents.InvokeLevelCompletedEvent();

        Assert.Equal(["first", "third"], heard);
        Assert.Contains(_game.Logged, l => l.Type == LogType.Exception && l.Message.Contains("broken screen"));
        // The level moves from 0 to 1 in memory and on disk, so advancing and saving do not depend
        // on every handler succeeding.
        Assert.Equal(1, _game.Record.currentLevel);
        Assert.Equal(1, _game.SavedRecord().currentLevel);
    }

    /// <summary>
    /// Both mixed orders and both repeats, since a second end must be dropped whether or not it is
    /// of the same kind as the first.
    /// </summary>
    public static TheoryData<string, string> TwoEndsOfOneAttempt => new()
    {
        { "complete", "fail" },
        { "fail", "complete" },
        { "complete", "complete" },
        { "fail", "fail" },
    };

    [Theory]
    [MemberData(nameof(TwoEndsOfOneAttempt))]
    public void Only_the_first_end_of_an_attempt_is_reported(string first, string second)
    {
        int completed = 0, failed = 0;
        GameEvents.OnLevelCompleted += (_, _) => completed++;
        GameEvents.OnLevelFailed += (_, _, _, _) => failed++;
        GameEvents.InvokeLevelStartedEvent();

        End(first);
        // The bytes are taken between the two ends, so the last assertion shows that the ignored
        // end left the save file unchanged. Reading throws if there is no file, so one must exist
        // even when the first end is a failure.
        var savedAfterFirst = File.ReadAllBytes(_game.SavePath);
        End(second);

        Assert.Equal(first == "complete" ? 1 : 0, completed);
        Assert.Equal(first == "fail" ? 1 : 0, failed);
        Assert.Single(LevelEndReports());
        Assert.Equal(first == "complete" ? 1 : 0, _game.Record.currentLevel);
        Assert.Equal(savedAfterFirst, File.ReadAllBytes(_game.SavePath));

        static void End(string how)
        {
            if (how == "complete") GameEvents.InvokeLevelCompletedEvent();
            else GameEvents.InvokeLevelFailedEvent(reviveEnabled: true, isBossFight: false, mechanicId: "spike0");
        }
    }

    [Fact]
    public void A_completion_reported_from_inside_a_failure_handler_is_ignored()
    {
        // The handler calls back into the hub while the failure is still being raised. The
        // completion is dropped only if the attempt is marked as ended before handlers run.
        GameEvents.OnLevelFailed += (_, _, _, _) => GameEvents.InvokeLevelCompletedEvent();

        GameEvents.InvokeLevelFailedEvent(false, true, "enemy0");

        Assert.Equal(["MissionFailed"], LevelEndReports());
        Assert.Equal(0, _game.Record.currentLevel);
    }

    [Fact]
    public void A_failure_reports_its_reason_and_leaves_the_record_alone()
    {
        _game.Record.currentLevel = 7;
        // Puts level 7 on disk first, giving the later byte comparison a known starting point.
        _manager.SaveGame();
        var saved = File.ReadAllBytes(_game.SavePath);
        (int, string, bool, bool)? heard = null;
        GameEvents.OnLevelFailed += (level, mechanic, revive, boss) => heard = (level, mechanic, revive, boss);

        GameEvents.InvokeLevelFailedEvent(reviveEnabled: true, isBossFight: false, mechanicId: "hammer2");

        // The order changes on the way through: the call takes revive, boss, mechanic, while
        // handlers receive level, mechanic, revive, boss.
        Assert.Equal((7, "hammer2", true, false), heard);
        var report = SdkState.PublisherReports.Single();
        Assert.Equal(("MissionFailed", 7, "hammer2"), (report.Name, report["missionID"], report["failReason"]));
        Assert.Equal(7, _game.Record.currentLevel);
        Assert.Equal(saved, File.ReadAllBytes(_game.SavePath));
    }

    [Fact]
    public void A_regular_completion_reports_the_values_before_it_advances_then_scores_and_saves()
    {
        var r = _game.Record;
        r.currentLevel = 2;
        r.vipLevelIndex = 1;
        r.levelsPassedFromVip = 3;
        r.currentScore = 10;
        // Set so that the test can see the completion clear it again.
        _manager.hasPlayerUpgradedLevel = true;
        PlayerController.instance!.knockedEnemiesCounter = 4;
        (int, int)? heard = null;
        GameEvents.OnLevelCompleted += (level, score) => heard = (level, score);

        GameEvents.InvokeLevelCompletedEvent();

        var report = SdkState.PublisherReports.Single(e => e.Name == "MissionCompleted");
        Assert.Equal(2, report["missionID"]);
        // The report carries the values from before the advance: LevelsPassedVIP is 3 here, while
        // the record ends at 4.
        Assert.Equal(new Dictionary<string, object> { ["IsVIP"] = false, ["VIPLevelNum"] = 1, ["LevelsPassedVIP"] = 3 }, report["extraData"]);
        Assert.Contains(_game.Logged, l => l.Message == "EVENT CHECK: LEVEL COMPLETED INVOKED");
        Assert.Equal((2, 0), heard);
        // Level goes 2 to 3, levels passed since VIP 3 to 4, and score 10 + 4 knock-outs = 14. The
        // VIP index stays at 1 because this was not a VIP level.
        Assert.Equal((3, 1, 4, 14), (r.currentLevel, r.vipLevelIndex, r.levelsPassedFromVip, r.currentScore));
        Assert.False(_manager.hasPlayerUpgradedLevel);
        Assert.Equal(1, r.missionsAmount![MissionId.completeLevel]);
        Assert.Equal(3, _game.SavedRecord().currentLevel);
    }

    [Fact]
    public void A_won_level_scores_the_knock_outs_of_its_own_worlds_player_while_another_world_plays_beside_it()
    {
        _game.Record.currentScore = 0;
        PlayerController.instance!.knockedEnemiesCounter = 4;
        int otherScore = -1;
        // The hub and PlayerController.instance are reached statically, so the two scores stay
        // apart only if each thread gets its own world behind them.
        var other = new Thread(() =>
        {
            using var game = new GameFixture();
            game.StartManager();
            game.Record.currentScore = 0;
            PlayerController.instance!.knockedEnemiesCounter = 50;
            GameEvents.InvokeLevelCompletedEvent();
            otherScore = game.Record.currentScore;
        });
        other.Start();
        // The other world has been played and disposed before this one completes its level. A
        // shared player would show up as a score other than 4.
        other.Join();

        GameEvents.InvokeLevelCompletedEvent();

        Assert.Equal((4, 50), (_game.Record.currentScore, otherScore));
    }

    [Fact]
    public void A_vip_completion_advances_only_the_vip_counter()
    {
        var r = _game.Record;
        // Index 4 would count a bonus level in a regular completion, so mission counters still at
        // zero show that the VIP path skips them.
        r.currentLevel = 4;
        r.vipLevelIndex = 1;
        r.levelsPassedFromVip = 2;
        _manager.isVipLevel = true;
        int? heardLevel = null;
        GameEvents.OnLevelCompleted += (level, _) => heardLevel = level;

        GameEvents.InvokeLevelCompletedEvent();

        Assert.Equal(4, heardLevel);
        // Only the VIP index moves, from 1 to 2; the level stays at 4 and the levels passed since
        // VIP stay at 2.
        Assert.Equal((4, 2, 2), (r.currentLevel, r.vipLevelIndex, r.levelsPassedFromVip));
        Assert.All(r.missionsAmount!.Values, count => Assert.Equal(0, count));
        Assert.False(_manager.isVipLevel);
        // IsVIP is still true in the report although the flag is cleared by the end of the call,
        // so the report must be made before the reset.
        Assert.Equal(true, SdkState.PublisherReports.Single(e => e.Name == "MissionCompleted").Extra("IsVIP"));
        Assert.Equal(2, _game.SavedRecord().vipLevelIndex);
    }

    /// <summary>
    /// Levels are shown as index + 1, so indexes 4 and 9 are shown as 5 and 10 and count as bonus.
    /// Index 0 guards against testing the raw index, since 0 also divides by five.
    /// </summary>
    [Theory]
    [InlineData(4, MissionId.completeBonusLevel)]
    [InlineData(5, MissionId.completeLevel)]
    [InlineData(9, MissionId.completeBonusLevel)]
    [InlineData(0, MissionId.completeLevel)]
    public void Completing_every_fifth_shown_level_counts_a_bonus_level(int levelIndex, MissionId counted)
    {
        _game.Record.currentLevel = levelIndex;

        GameEvents.InvokeLevelCompletedEvent();

        Assert.Equal(1, _game.Record.missionsAmount![counted]);
        Assert.Equal(1, _game.Record.missionsAmount.Values.Sum());
    }

    [Fact]
    public void Level_started_handlers_still_see_how_the_last_attempt_ended()
    {
        _game.Record.currentLevel = 3;
        // Ends an attempt without advancing the level, which leaves levelEnded true and the index
        // at 3 for the start that follows.
        GameEvents.InvokeLevelFailedEvent(false, false, "spike0");
        bool? seen = null;
        int? level = null;
        // Reads the flag during the raise. It is true here and false after the call, so it has to
        // be cleared after the handlers have run.
        GameEvents.OnLevelStarted += l => (seen, level) = (GameEvents.levelEnded, l);

        GameEvents.InvokeLevelStartedEvent();

        Assert.Equal(true, seen);
        Assert.Equal(3, level);
        Assert.False(GameEvents.levelEnded);
        var report = SdkState.PublisherReports.Last();
        Assert.Equal(("MissionStarted", 3), (report.Name, report["missionID"]));
        Assert.Contains(_game.Logged, l => l.Message == "EVENT CHECK: LEVEL START INVOKED");
    }

    [Fact]
    public void The_end_of_level_screen_hears_the_index_of_the_level_just_completed()
    {
        _game.Record.currentLevel = 6;
        var heard = new List<int>();
        GameEvents.OnCanShowLevelCompletedUI += heard.Add;
        GameEvents.InvokeLevelCompletedEvent();

        // The record already stands at 7 by now, yet the screen must hear 6. The second call hears
        // 6 again, so asking does not use the value up or reopen the attempt.
        GameEvents.InvokeCanShowLevelCompletedUIEvent();
        GameEvents.InvokeCanShowLevelCompletedUIEvent();

        Assert.Equal([6, 6], heard);
        Assert.Equal(7, _game.Record.currentLevel);
        Assert.True(GameEvents.levelEnded);
    }

    [Fact]
    public void Handlers_run_in_the_order_added_and_one_added_while_raising_is_heard_from_the_next_raise()
    {
        var heard = new List<string>();
        Action<Vector3> a = _ => heard.Add("a"), b = _ => heard.Add("b");
        GameEvents.OnGemPickup += a;
        GameEvents.OnGemPickup += b;
        GameEvents.OnGemPickup += a;
        // Each raise adds one more "late" handler. The one added in the first raise is heard once
        // in the second, while the one added in the second is not heard yet.
        GameEvents.OnGemPickup += _ => GameEvents.OnGemPickup += _ => heard.Add("late");

        GameEvents.OnGemPickup.Invoke(Vector3.One);
        heard.Add("|");
        GameEvents.OnGemPickup.Invoke(Vector3.One);

        Assert.Equal(["a", "b", "a", "|", "a", "b", "a", "late"], heard);
    }

    [Fact]
    public void Raising_an_event_allocates_nothing()
    {
        int sum = 0;
        GameEvents.OnPlayerIncreaseLevel += (level, _, _, _, _, _) => sum += level;
        GameEvents.OnPlayerIncreaseLevel += (_, opponent, _, _, _, _) => sum += opponent;
        // A first raise outside the measurement gets one-time costs out of the way. It also counts
        // towards the sum: 1001 raises of 1 + 2 make 3003.
        GameEvents.OnPlayerIncreaseLevel.Invoke(1, 2, 1f, false, false, true);

        // Counts the bytes of this thread alone, so tests running in parallel do not disturb it.
        // Assertions wait until after the second reading because they may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) GameEvents.OnPlayerIncreaseLevel.Invoke(1, 2, 1f, false, false, true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3003, sum);
    }
}
