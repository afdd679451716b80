/*
 * Checks what reaches the two report streams, SdkState.PublisherReports and SdkState.GameReports,
 * and what is written to their files. Some tests call AnalyticsManager directly; others start the
 * game scene and raise game events, so that the scene's own listeners do the sending. Logged
 * errors take a third path: they are redacted, counted and sent to the publisher stream as
 * ErrorEvent. Starting a scene can itself send reports, so tests on the game stream note the count
 * first and look only at what follows.
 */
using System.Text.Json;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Services;

/// <summary>What the game reports to the two analytics services, and the forwarding of logged errors.</summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reads the newest report on every use, so it has to be taken before the next call that sends
    /// one; it throws when nothing was reported.
    /// </summary>
    private static AnalyticsEvent LastPublisherReport => SdkState.PublisherReports[^1];

    private List<string> Lines(LogType type)
    {
        // Copied under the lock because log lines can also come from a worker thread; the caller
        // gets a list that no longer changes.
        lock (_game.Logged) return _game.Logged.Where(l => l.Type == type).Select(l => l.Message).ToList();
    }

    /// <summary>
    /// Spaces around a number are ignored and a minus sign is kept; empty and null give 0. The
    /// value for "abc" equals a fold that starts at 23 and for each character multiplies by 31 and
    /// adds its code: 23 → 810 → 25208 → 781547.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("abc", 781547)]
    public void A_mission_id_is_its_number_or_a_hash_of_its_name(string? id, int sent)
    {
        AnalyticsManager.FireMissionStartedEvent("mission", "name", id!);

        Assert.Equal(sent, LastPublisherReport["missionID"]);
    }

    [Fact]
    public void Long_mission_names_overflow_the_hash_and_still_give_an_id_from_zero_up()
    {
        // A fold of that kind leaves the int range by the sixth character, since 23 × 31^6 is
        // about 20 billion. All four names are longer than that, so a wrapped and possibly
        // negative hash must still end as an id of zero or more.
        string[] names = ["completeBonusLevel", "pickupLetters", new string('z', 200), "ÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿÿ"];
        foreach (var name in names) AnalyticsManager.FireMissionCompleted("DailyMission", name, name);

        var ids = SdkState.PublisherReports.Select(e => (int)e["missionID"]!).ToList();
        Assert.All(ids, id => Assert.InRange(id, 0, int.MaxValue));
        // Distinct ids are checked for these four names only; a 32-bit hash cannot promise them
        // for all names.
        Assert.Equal(names.Length, ids.Distinct().Count());
    }

    [Fact]
    public void Each_report_carries_its_fields()
    {
        AnalyticsManager.FireLevelStart(4);
        var e = LastPublisherReport;
        // The indexer returns plain objects, so equality covers the boxed type as well: the
        // mission id must be the int 4, not a string or a long. The level index goes out as given,
        // without the one that is added for display.
        Assert.Equal(("MissionStarted", "level", "level", 4, null, null, true),
            (e.Name, e["missionType"], e["missionName"], e["missionID"], e["missionAttempt"], e["extraData"], e["isGamePlay"]));

        AnalyticsManager.FireLevelFail(4, "spike");
        e = LastPublisherReport;
        // The reason is sent twice, as a field of its own and inside the extra data, which Extra
        // reads.
        Assert.Equal(("MissionFailed", "spike", "spike", true), (e.Name, e["failReason"], e.Extra("FailReason"), e["isGamePlay"]));

        AnalyticsManager.FireMissionStepEvent("mission", "beatEnemy", "beatEnemy", 3);
        e = LastPublisherReport;
        // The score has no field of its own on a step and travels only in the extra data. Unlike
        // the level reports, a step leaves isGamePlay unset.
        Assert.Equal(("MissionStep", 3, null, null, null), (e.Name, e.Extra("UserScore"), e["reward"], e["stepName"], e["isGamePlay"]));

        AnalyticsManager.FireItemCollected("DailyReward", "Gems", 50);
        var reward = (Reward)LastPublisherReport["reward"]!;
        // Single also requires that the reward holds exactly one item. The amount passed as the
        // int 50 comes back as a double, and the item type is an empty string, not null.
        var item = reward.rewardProducts.items.Single();
        Assert.Equal(("DailyReward", "Gems", "", 50.0), (reward.rewardName, item.itemName, item.itemType, item.itemAmount));

        // An exchange has two sides: 300 gems spent and one viking received. The placement "shop"
        // is not among the arguments; the call fills it in.
        AnalyticsManager.FireEconomyEvent("ShopExchange", "Gems", 300, "viking", 1);
        e = LastPublisherReport;
        var (spent, received) = (((Product)e["spent"]!).items.Single(), ((Product)e["received"]!).items.Single());
        Assert.Equal(("Economy", "ShopExchange", "shop", "Gems", 300.0, "viking", 1.0),
            (e.Name, e["transactionName"], e["placement"], spent.itemName, spent.itemAmount, received.itemName, received.itemAmount));

        AnalyticsManager.FirePowerupUsedEvent("FeverMode");
        Assert.Equal("FeverMode", ((PowerUpUsedEventArgs)LastPublisherReport["args"]!).PowerUpName);

        AnalyticsManager.FireShopOpenEvent("ApparelShop");
        e = LastPublisherReport;
        Assert.Equal(("ShopEntered", "ApparelShop", null, null), (e.Name, e["shopName"], e["shopID"], e["shopType"]));

        AnalyticsManager.FireSkillUpgradedEvent(1, 2, "PlayerStartLevel", "PlayerStartLevel");
        e = LastPublisherReport;
        Assert.Equal(("SkillUpgraded", 1, 2, "PlayerStartLevel"), (e.Name, e["currentSkillLevel"], e["newSkillLevel"], e["skillId"]));

        AnalyticsManager.FireUiInteractionEvent("click", "settingsButton");
        e = LastPublisherReport;
        Assert.Equal(("UiInteraction", "click", "settingsButton", null), (e.Name, e["uiAction"], e["uiName"], e["uiLocation"]));
    }

    [Fact]
    public void Reports_before_the_services_are_ready_wait_in_order_then_go_to_their_files_as_json_lines()
    {
        // Neither service is ready yet. The first two calls go to the publisher's queue and the
        // design event to the other service, which is why two reports are pending and not three.
        AnalyticsManager.FireLevelStart(0);
        AnalyticsManager.FireLevelFail(0, "gap");
        GameAnalytics.NewDesignEvent("shop", 2f);
        string publisherFile = Path.Combine(_game.DataDir, VexoAnalytics.FileName);
        string gameFile = Path.Combine(_game.DataDir, GameAnalytics.FileName);
        Assert.Equal(2, VexoAnalytics.Recorder.Pending.Count);
        Assert.False(File.Exists(publisherFile));

        // The two services become ready separately: the publisher's recorder once the core has
        // initialised, GameAnalytics through its own Initialize call.
        AdNetworkSettings.Override = new AdNetworkSettings();
        VexoCore.Start(_game.World, []);
        Assert.True(_game.Host.RunUntil(() => VexoCore.IsInitialized, 5f));
        GameAnalytics.Initialize();
        // Sent after the queue was flushed, so it must be the third line in the file; its mission
        // id 1 tells it from the first start, which had 0.
        AnalyticsManager.FireLevelStart(1);

        Assert.Empty(VexoAnalytics.Recorder.Pending);
        var lines = File.ReadAllLines(publisherFile).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["MissionStarted", "MissionFailed", "MissionStarted"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("gap", lines[1].GetProperty("extraData").GetProperty("FailReason").GetString());
        Assert.Equal(1, lines[2].GetProperty("missionID").GetInt32());
        var design = JsonDocument.Parse(File.ReadAllLines(gameFile).Single()).RootElement;
        Assert.Equal(("design", "shop", 2f), (design.GetProperty("event").GetString(), design.GetProperty("eventName").GetString(), design.GetProperty("value").GetSingle()));
    }

    /// <summary>
    /// The shown number is the index plus one, padded to at least three digits: 0 gives 001, while
    /// 999 gives 1000 uncut. On a VIP level the VIP index is used instead, so 4 gives VIP_005
    /// although the level index is 5.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, "001")]
    [InlineData(11, false, 0, "012")]
    [InlineData(122, false, 0, "123")]
    [InlineData(999, false, 0, "1000")]
    [InlineData(1233, false, 0, "1234")]
    [InlineData(5, true, 4, "VIP_005")]
    public void Levels_go_to_game_analytics_by_their_padded_shown_number_or_their_vip_number(int levelIndex, bool vip, int vipIndex, string id)
    {
        _game.SeedRecord(r => r.vipLevelIndex = vipIndex);
        _game.StartGameScene();
        SaveLoadManager.Instance.isVipLevel = vip;
        // Starting the scene may already have sent reports, the custom dimension for one; only
        // those after this count belong to the three events below.
        int before = SdkState.GameReports.Count;

        GameEvents.OnLevelStarted.Invoke(levelIndex);
        GameEvents.OnLevelCompleted.Invoke(levelIndex, 0);
        GameEvents.OnLevelFailed.Invoke(levelIndex, "spike", false, false);

        var sent = SdkState.GameReports.Skip(before).ToList();
        // A start and a completion send one report each, a failure two: the progression entry with
        // the reason in its second slot, then a design event. That puts the design event at index
        // 3.
        Assert.Equal(
            [
                ("progression", GAProgressionStatus.Start, id, null),
                ("progression", GAProgressionStatus.Complete, id, null),
                ("progression", GAProgressionStatus.Fail, id, "spike"),
            ],
            sent.Take(3).Select(e => (e.Name, (GAProgressionStatus)e["status"]!, (string)e["progression01"]!, (string?)e["progression02"])));
        var design = sent[3];
        Assert.Equal(("design", "Level_Fail_" + id), (design.Name, design["eventName"]));
        Assert.Equal(new Dictionary<string, object> { ["Fail_Reason"] = "spike" }, design["customFields"]);
        // The log texts are matched whole, including the missing space after "complete". The
        // game-over line on a VIP level leaves out both the space and the reason.
        var lines = Lines(LogType.Log);
        Assert.Contains("Evento: level started " + id, lines);
        Assert.Contains("Evento: level complete" + id, lines);
        Assert.Contains(vip ? "Evento: game over" + id : "Evento: game over " + id + " score spike", lines);
    }

    /// <summary>
    /// Each type has its own placement text, which often differs from the enum name:
    /// upgradeFinalBoss goes out as upgrade_walls. The two daily reward types send an empty
    /// placement.
    /// </summary>
    [Theory]
    [InlineData(RewardType.shop, "shop")]
    [InlineData(RewardType.upgradeFinalBoss, "upgrade_walls")]
    [InlineData(RewardType.gemsMultiplierMiniGame, "reward_multiplier")]
    [InlineData(RewardType.revive, "revive")]
    [InlineData(RewardType.upgradePlayerLevel, "upgrade_player_level")]
    [InlineData(RewardType.feverModeButton, "fever_mode_button")]
    [InlineData(RewardType.addGiftPercentage, "add_Gift_Percentage")]
    [InlineData(RewardType.claimGiftInGame, "claim_Gift_InGame")]
    [InlineData(RewardType.claimGiftInShop, "claim_Gift_InShop")]
    [InlineData(RewardType.claimDailyReward, "")]
    [InlineData(RewardType.reviveBossFight, "revive_Boss_Fight")]
    [InlineData(RewardType.addKeys, "add_Keys")]
    [InlineData(RewardType.multiplyGemsChestRoom, "multiply_Gems_ChestRoom")]
    [InlineData(RewardType.vipLevel, "vip_Level")]
    [InlineData(RewardType.pitStop_RV, "pitStop")]
    [InlineData(RewardType.environmentUnlock, "environment_Unlock")]
    [InlineData(RewardType.dailyRewards, "")]
    public void Rewarded_videos_go_to_game_analytics_with_the_placement_of_their_type(RewardType type, string placement)
    {
        _game.StartGameScene();
        int before = SdkState.GameReports.Count;

        // Shown is reported as Clicked and completed as RewardReceived. A failed video sends
        // nothing, so three events leave exactly two reports.
        GameEvents.OnRewardedVideoShown.Invoke(type);
        RV_Manager.OnRewardedVideoCompleted.Invoke(type);
        RV_Manager.OnRewardedVideoFailed.Invoke(type);

        Assert.Equal(
            [(GAAdAction.Clicked, GAAdType.RewardedVideo, "max", placement), (GAAdAction.RewardReceived, GAAdType.RewardedVideo, "max", placement)],
            SdkState.GameReports.Skip(before).Select(e => ((GAAdAction)e["adAction"]!, (GAAdType)e["adType"]!, (string)e["adSdkName"]!, (string)e["adPlacement"]!)));
    }

    [Fact]
    public void Entering_the_shop_and_buying_send_design_events_valued_at_the_current_level()
    {
        _game.SeedRecord(r => r.currentLevel = 6);
        _game.StartGameScene();
        int before = SdkState.GameReports.Count;

        GameEvents.OnShopEnter.Invoke();
        GameEvents.OnItemBought.Invoke(Apparel.viking, 500);

        // The value is the stored zero-based level, 6, not the shown 7. The price of 500 is not
        // part of the event.
        Assert.Equal([("shop", 6f), ("shop:viking", 6f)],
            SdkState.GameReports.Skip(before).Select(e => ((string)e["eventName"]!, (float)e["value"]!)));
    }

    [Fact]
    public void The_custom_dimension_is_sent_on_the_first_game_scene_of_an_install_only()
    {
        static int Dimensions() => SdkState.GameReports.Count(e => e.Name == "customDimension01");
        // Both harnesses share this folder, which stands for one install: what the first run saves
        // there is what the second one finds.
        string install = RepoPaths.NewTempDir("lanebrawl-install");
        try
        {
            // The block disposes the first run before the second opens the same folder, as closing
            // and restarting the game would.
            using (var first = new GameHarness(dataDir: install))
            {
                first.StartGameScene();
                Assert.Equal(1, Dimensions());
                Assert.Equal("Levels_ProgressionMonkey_Bar", SdkState.GameReports.Single(e => e.Name == "customDimension01")["value"]);
                first.StartGameScene();
                first.Host.Step();
                Assert.Equal(1, Dimensions());
            }
            // Disposed at the end of the try block, so the harness has let go of the folder before
            // the finally block deletes it.
            using var second = new GameHarness(dataDir: install);
            second.StartGameScene();
            second.Host.Step(5);
            // Zero here also shows that the reports of the first run are not carried over. The
            // saved preference is what tells the second run that the dimension was already sent.
            Assert.Equal(0, Dimensions());
            Assert.Equal("Levels_ProgressionMonkey_Bar", PlayerPrefs.GetString(GameAnalyticsManager.CustomDimensionKey));
        }
        finally
        {
            Directory.Delete(install, true);
        }
    }

    /// <summary>
    /// An exception gets its stack trace only when it is thrown, so it is thrown and caught here.
    /// Tests look for this method's name in the forwarded stack; renaming is covered by nameof,
    /// changing the parameter is not.
    /// </summary>
    private static void ThrowAndLog(string message)
    {
        try { throw new InvalidOperationException(message); }
        catch (InvalidOperationException e) { Log.Exception(e); }
    }

    [Fact]
    public void An_exception_on_a_worker_thread_is_forwarded_once_with_its_message_and_stack_and_a_warning_not_at_all()
    {
        _game.StartGameScene();
        Log.Warning("a warning is not an error");
        var worker = new Thread(() => ThrowAndLog("the worker broke"));
        worker.Start();
        // Once the thread has ended the report must already be there: no frame is stepped
        // afterwards, so forwarding cannot depend on the game loop.
        worker.Join();

        var forwarded = SdkState.PublisherReports.Where(e => e.Name == "ErrorEvent").ToList();
        var message = (string)Assert.Single(forwarded)["message"]!;
        Assert.Equal(ErrorEventType.Error, forwarded[0]["errorType"]);
        // The message starts with the exception's type name and text on one line, and the stack
        // follows after the line break.
        Assert.StartsWith("InvalidOperationException: the worker broke\n", message);
        Assert.Contains(nameof(ThrowAndLog), message);
    }

    [Fact]
    public void A_reloaded_scene_brings_no_second_forwarder()
    {
        _game.StartGameScene();
        _game.World.Scenes.LoadScene(GameBoot.GameScene);
        _game.Host.Step();

        // The reloaded scene's copy woke at the end of that frame and is not gone before the next one ends.
        ThrowAndLog("after the reload");

        // A second listener awake at this moment could send the same exception again.
        Assert.Single(SdkState.PublisherReports, e => e.Name == "ErrorEvent");
    }

    [Fact]
    public void A_report_file_that_cannot_be_written_is_said_once_and_the_reports_stay_in_memory()
    {
        _game.StartGameScene();
        // Without this the recorder would only queue its reports and never meet the blocked file.
        VexoAnalytics.Recorder.MarkReady();
        // A folder where the report file should be: every write fails. The scene's first reports (the
        // shop's product views) may have made the file already.
        File.Delete(Path.Combine(_game.DataDir, VexoAnalytics.FileName));
        // CreateDirectory throws if a file still has that name, so the deletion has to come first.
        Directory.CreateDirectory(Path.Combine(_game.DataDir, VexoAnalytics.FileName));

        // The two messages differ in their words because repeats of one error are held back until
        // the tenth time; with equal texts the second would not be reported at all.
        ThrowAndLog("first failure");
        ThrowAndLog("second failure");

        Assert.Single(Lines(LogType.Warning), l => l.Contains(VexoAnalytics.FileName, StringComparison.Ordinal));
        Assert.Equal(2, SdkState.PublisherReports.Count(e => e.Name == "ErrorEvent"));
    }

    [Fact]
    public void Queued_reports_that_meet_a_refusing_file_are_all_kept_in_memory_with_one_line()
    {
        var recorder = new AnalyticsRecorder("blocked.jsonl");
        Directory.CreateDirectory(Path.Combine(_game.DataDir, recorder.FileName));
        // These three wait in the queue, so the first failed write happens during the flush in
        // MarkReady; the later Record call meets the same folder after it.
        for (int i = 0; i < 3; i++) recorder.Record("queued", new Dictionary<string, object?> { ["n"] = i });

        recorder.MarkReady();
        recorder.Record("after", new Dictionary<string, object?>());

        // Delivered keeps the order of recording, queued reports first, whether or not the file
        // took them. The failure is logged as one warning and never as an error.
        Assert.Equal(["queued", "queued", "queued", "after"], recorder.Delivered.Select(e => e.Name));
        Assert.Single(Lines(LogType.Warning), l => l.Contains(recorder.FileName, StringComparison.Ordinal));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Each row is the text, the home folder and the expected result. The data folder lies inside
    /// home and must win over it, giving &lt;data&gt; rather than ~/.local. Folder and account
    /// names match only as whole path segments, so /home/alicea, malice and alice's stay as they
    /// are. A trailing slash on home makes no difference, and source paths lose their folders in
    /// both Unix and Windows form.
    /// </summary>
    public static TheoryData<string, string, string> Redactions => new()
    {
        { "   at Lanebrawl.SaveFile.Save() in /home/alice/src/Lanebrawl/core/SaveFile.cs:line 39", "/home/alice", "   at Lanebrawl.SaveFile.Save() in SaveFile.cs:line 39" },
        { @"   at Game.Run() in C:\Users\alice\src\Game.cs:line 3", "/home/alice", "   at Game.Run() in Game.cs:line 3" },
        { "/home/alice/.local/share/Lanebrawl/prefs.json could not be written", "/home/alice", "<data>/prefs.json could not be written" },
        { "could not open '/home/alice/Pictures/a.png' nor /home/alice", "/home/alice/", "could not open '~/Pictures/a.png' nor ~" },
        { "another account: /home/alicea/x and /home/alice.old", "/home/alice", "another account: /home/alicea/x and /home/alice.old" },
        { "a home of / shortens nothing: /etc/x", "/", "a home of / shortens nothing: /etc/x" },
        { "the account elsewhere: /media/alice/usb and /tmp/alice but not malice or alice's", "/home/alice", "the account elsewhere: /media/<user>/usb and /tmp/<user> but not malice or alice's" },
    };

    [Theory]
    [MemberData(nameof(Redactions))]
    public void A_forwarded_error_carries_no_home_or_data_folder_and_source_paths_only_as_file_names(string text, string home, string sent) =>
        Assert.Equal(sent, ErrorReports.Redact(text, home, "/home/alice/.local/share/Lanebrawl", "alice"));

    [Fact]
    public void An_exception_from_the_game_is_forwarded_with_its_message_and_stack_without_the_users_folders()
    {
        _game.StartGameScene();
        // The real home folder of the account running the tests, since the forwarder is given no
        // paths here and has to find them itself.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        ThrowAndLog($"{Path.Combine(_game.DataDir, "prefs.json")} and {Path.Combine(home, "notes.txt")}");

        var message = (string)SdkState.PublisherReports.Single(e => e.Name == "ErrorEvent")["message"]!;
        Assert.StartsWith("InvalidOperationException: <data>/prefs.json and ~/notes.txt\n", message);
        // File name and line appear in a stack trace only when the test assembly has its debug
        // symbols; without them this check fails.
        Assert.Contains($"{nameof(ThrowAndLog)}(String message) in AnalyticsTests.cs:line ", message);
        Assert.DoesNotContain(RepoPaths.Root, message);
        Assert.DoesNotContain(home + "/", message);
    }

    [Fact]
    public void An_error_repeated_every_frame_is_sent_at_its_1st_10th_100th_and_1000th_time_with_the_count()
    {
        _game.StartGameScene();
        // Digits do not tell errors apart, so all the pie messages count as one error, and the
        // frame number shows which repeat was sent: the 10th is "at 9". The other error comes at
        // frames 0, 100, 200 and so on, so its 10th falls at frame 900, between the pie's 100th
        // and 1000th.
        for (int frame = 0; frame < 1500; frame++)
        {
            Log.Error($"the pie at {frame} has no divisor");
            if (frame % 100 == 0) Log.Error("another error");
        }

        // Only the first line is compared; whatever follows the line break is dropped.
        var sent = SdkState.PublisherReports.Where(e => e.Name == "ErrorEvent").Select(e => ((string)e["message"]!).Split('\n')[0]).ToList();
        var counts = SdkState.PublisherReports.Where(e => e.Name == "ErrorEvent").Select(e => (long)e.Extra("count")!).ToList();
        Assert.Equal(["the pie at 0 has no divisor", "another error", "the pie at 9 has no divisor", "the pie at 99 has no divisor", "another error", "the pie at 999 has no divisor"], sent);
        Assert.Equal([1L, 1L, 10L, 100L, 10L, 1000L], counts);
    }

    [Fact]
    public void A_report_file_past_a_megabyte_becomes_the_one_old_file_and_a_new_one_starts()
    {
        var recorder = new AnalyticsRecorder("rotation_test.jsonl");
        string current = Path.Combine(_game.DataDir, recorder.FileName), old = Path.Combine(_game.DataDir, recorder.OldFileName);
        // The last run left a file just under the limit.
        File.WriteAllText(current, new string('x', (int)AnalyticsRecorder.MaxFileBytes - 10) + "\n");
        recorder.MarkReady();
        string padding = new('p', 10_000);

        // About 2.5 MB in total. The first record no longer fits into the nearly full file and
        // moves it aside, and later rotations replace that old file in turn.
        for (int i = 0; i < 250; i++) recorder.Record("event", new Dictionary<string, object?> { ["n"] = i, ["padding"] = padding });

        // The pattern would also catch a third file, so this shows that only one old file is kept.
        Assert.Equal([recorder.FileName, recorder.OldFileName], Directory.GetFiles(_game.DataDir, "rotation_test*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All([current, old], f => Assert.InRange(new FileInfo(f).Length, 1, AnalyticsRecorder.MaxFileBytes));
        // Old before current gives the order of writing. Each line must parse as JSON, so a
        // leftover line of x would throw here.
        var numbers = File.ReadAllLines(old).Concat(File.ReadAllLines(current)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).ToList();
        // The numbers must run without a gap up to 249: a rotation may drop the oldest records but
        // none at the seam between the two files.
        Assert.Equal(Enumerable.Range(250 - numbers.Count, numbers.Count), numbers);
        // The old file was filled up to the limit before it was put aside.
        Assert.InRange(new FileInfo(old).Length, AnalyticsRecorder.MaxFileBytes - padding.Length - 100, AnalyticsRecorder.MaxFileBytes);
    }
}
