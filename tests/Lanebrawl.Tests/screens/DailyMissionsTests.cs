using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The daily missions: how they are dealt, the day's word and its countdown, the claim, and the missions button.</summary>
public sealed class DailyMissionsTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly MissionsAsset _asset = Resources.Load<MissionsAsset>("design/Missions");
    private readonly MissionId[] _shippedOrder;
    private static readonly DateTime Morning = new(2026, 3, 10, 10, 0, 0);

    public DailyMissionsTests() => _shippedOrder = _asset.missionsOrder;

    public void Dispose()
    {
        _asset.missionsOrder = _shippedOrder;
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;
    private DailyMissionManager Popup => Component.FindObjectOfType<DailyMissionManager>(includeInactive: true)!;
    private Transform Window => Popup.transform.Find("Window")!;
    private Transform Button => Component.FindObjectOfType<MissionsButton>(includeInactive: true)!.transform;
    private bool Active(string path) => Window.Find(path)!.gameObject.activeInHierarchy;
    private string Text(string path) => Window.Find(path)!.gameObject.GetComponent<UIText>()!.text;

    /// <summary>A returning player at the missions' start level, on a set day and hour.</summary>
    private void Start(Action<PlayerData>? edit = null, DateTime? now = null)
    {
        _game.Open(r =>
        {
            r.currentLevel = _asset.missionsStartLevel;
            edit?.Invoke(r);
        }, now ?? Morning);
    }

    private void Tap(Transform t)
    {
        Assert.True(t.gameObject.activeInHierarchy, t.name + " is not on the screen");
        Host.TapCentre(t);
        Host.Step();
    }

    private void OpenByButton()
    {
        Tap(Button);
        Host.RunSeconds(0.6f);
        Assert.True(Popup.popupShown);
    }

    private static MissionId[] Ids(string list) =>
        list.Length == 0 ? [] : list.Split(',').Select(Enum.Parse<MissionId>).ToArray();

    [Theory]
    // the design's order, the slots held before (easy, medium, hard), the position in the order: the slots dealt, the position after
    [InlineData("", "", 0, "completeLevel,beatEnemy,collectGem", 3)] // a first start: the head of the order
    [InlineData("none,beatEnemy,none,breakWall,none,collectGem", "", 0, "beatEnemy,breakWall,collectGem", 6)] // empty entries are passed over
    [InlineData("", "none,beatEnemy,none", 1, "collectGem,beatEnemy,breakWall", 4)] // a mission held in another slot is skipped
    [InlineData("", "", 9, "completeBonusLevel,completeLevel,beatEnemy", 12)] // the order comes round again
    [InlineData("beatEnemy,breakWall", "", 0, "beatEnemy,breakWall,none", 4)] // no free mission left: one pass, the slot stays empty
    [InlineData("beatEnemy,beatEnemy,none", "", 0, "beatEnemy,none,none", 7)]
    public void Missions_are_dealt_from_the_design_s_order_one_per_difficulty(string order, string held, int index, string dealt, int indexAfter)
    {
        if (order.Length > 0) _asset.missionsOrder = Ids(order);
        Start(r =>
        {
            r.nextMissionIndex = index;
            if (held.Length == 0) return;
            r.currentMissions = Ids(held);
            r.missionsAmount = r.currentMissions.Where(m => m != MissionId.none).ToDictionary(m => m, _ => 4);
        });
        Assert.Equal(Ids(dealt), _game.Record.currentMissions);
        Assert.Equal(indexAfter, _game.Record.nextMissionIndex);
        // A mission held before keeps its count; a new one starts at 0.
        foreach (var id in Ids(dealt).Where(m => m != MissionId.none))
            Assert.Equal(Ids(held).Contains(id) ? 4 : 0, _game.Record.missionsAmount![id]);
        Assert.Equal(Ids(dealt).Count(m => m != MissionId.none), _game.Record.missionsAmount!.Count);
        if (dealt.Contains("none", StringComparison.Ordinal))
            Assert.Contains(_game.Logged, l => l.Message.Contains("no mission left", StringComparison.Ordinal));
        Assert.Empty(_game.Errors);

        // The popup shows a slot left empty as nothing, and the others as dealt.
        OpenByButton();
        for (int d = 0; d < 3; d++)
            Assert.Equal(Ids(dealt)[d] != MissionId.none, Active($"Missions/Mission{d}"));
    }

    [Fact]
    public void The_start_screen_with_its_missions_button_allocates_nothing_while_it_stands()
    {
        Start(r => r.missionsAmount = new() { [MissionId.completeLevel] = 3 });
        Assert.True(Button.gameObject.activeInHierarchy);
        Host.Step(30);
        Assert.Equal(0, SteadyAllocation.Bytes(() => Host.Step(60)));
    }

    [Fact]
    public void Before_the_start_level_there_are_no_missions_and_no_button()
    {
        _game.SeedRecord(r => r.currentLevel = _asset.missionsStartLevel - 1);
        _game.StartGameScene();
        Host.Step(3);
        Assert.Null(_game.Record.currentMissions);
        Assert.False(Button.gameObject.activeSelf);
    }

    [Fact]
    public void The_popup_shows_each_mission_s_label_prize_and_progress_and_a_claim_once_complete()
    {
        Start(r =>
        {
            r.playerBossFightLevel = 3;
            r.currentMissions = [MissionId.completeLevel, MissionId.beatEnemy, MissionId.collectGem];
            r.missionsAmount = new() { [MissionId.completeLevel] = 3, [MissionId.beatEnemy] = 10, [MissionId.collectGem] = 0 };
        });
        Assert.True(Button.Find("Badge")!.gameObject.activeSelf, "a complete mission puts the badge on the button");
        OpenByButton();
        // The easy slot's target (3) is reached: its claim stands in place of the bar.
        Assert.Equal("MISSION COMPLETED!", Text("Missions/Mission0/Title"));
        Assert.True(Active("Missions/Mission0/Claim"));
        Assert.False(Active("Missions/Mission0/Progress"));
        Assert.Equal("Beat 40 enemies", Text("Missions/Mission1/Title"));
        Assert.Equal("10/40", Text("Missions/Mission1/Progress/Count"));
        Assert.Equal(0.25f, Window.Find("Missions/Mission1/Progress/Fill")!.gameObject.GetComponent<UIImage>()!.fillAmount, 3);
        Assert.False(Active("Missions/Mission1/Claim"));
        Assert.Equal("Collect 300 gems", Text("Missions/Mission2/Title"));
        Assert.Equal("0/300", Text("Missions/Mission2/Progress/Count"));
        // basic + extra per boss-fight level
        Assert.Equal(["65", "130", "260"], Enumerable.Range(0, 3).Select(d => Text($"Missions/Mission{d}/Prize/Amount")));
    }

    [Fact]
    public void A_claim_pays_once_after_its_slot_is_dealt_anew_and_the_save_holds_both()
    {
        Start(r =>
        {
            r.currentMoney = 100;
            r.playerBossFightLevel = 2;
            r.playerStartLevelTier = 1; // no upgrade hint over the missions button
            r.nextMissionIndex = 3;
            r.currentMissions = [MissionId.completeLevel, MissionId.beatEnemy, MissionId.collectGem];
            r.missionsAmount = new() { [MissionId.completeLevel] = 5, [MissionId.beatEnemy] = 10, [MissionId.collectGem] = 0 };
        });
        OpenByButton();
        Tap(Window.Find("Missions/Mission0/Claim")!);
        const int prize = 50 + 5 * 2;
        Assert.Equal(100 + prize, _game.Record.currentMoney);
        Assert.Equal(MissionId.breakWall, _game.Record.currentMissions![0]);
        Assert.False(_game.Record.missionsAmount!.ContainsKey(MissionId.completeLevel));
        // The save that the credit wrote already holds the slot dealt anew.
        new SaveFile(_game.DataDir).Load(out var saved);
        Assert.Equal(100 + prize, saved!.currentMoney);
        Assert.Equal(MissionId.breakWall, saved.currentMissions![0]);
        Assert.Equal(0, saved.missionsAmount![MissionId.breakWall]);
        Assert.False(Active("Missions/Mission0/Claim"));
        Assert.Equal("Break 5 walls", Text("Missions/Mission0/Title"));

        // A second press of the same slot, and a press of a slot not yet complete, pay nothing.
        Popup.ClaimMissionButton(0);
        Popup.ClaimMissionButton(1);
        Popup.ClaimMissionButton(7);
        Assert.Equal(100 + prize, _game.Record.currentMoney);
        Assert.True(Host.RunUntil(() => MoneyUI.instance!.ShowersRunning == 0, 5f));
        Assert.Equal(100 + prize, _game.Record.currentMoney);
        Host.Step(2);
        Assert.False(Button.Find("Badge")!.gameObject.activeSelf);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Counts_advance_only_for_missions_dealt_and_the_close_button_leaves_the_start_screen()
    {
        Start(r =>
        {
            r.currentMissions = [MissionId.completeLevel, MissionId.beatEnemy, MissionId.collectGem];
            r.missionsAmount = new() { [MissionId.completeLevel] = 0, [MissionId.beatEnemy] = 0, [MissionId.collectGem] = 0 };
        });
        SaveLoadManager.Instance.IncreaseMissionCounterByType(MissionId.beatEnemy);
        SaveLoadManager.Instance.IncreaseMissionCounterByType(MissionId.useJump);
        Assert.Equal(1, _game.Record.missionsAmount![MissionId.beatEnemy]);
        Assert.False(_game.Record.missionsAmount.ContainsKey(MissionId.useJump));
        int closed = 0;
        GameEvents.OnMissionsPopupClosed += () => closed++;
        OpenByButton();
        Assert.Equal("1/40", Text("Missions/Mission1/Progress/Count"));
        Assert.True(_game.Record.missionsOnboardingCompleted);
        Tap(Window.Find("Close")!);
        Assert.False(Popup.gameObject.activeSelf);
        Assert.Equal(1, closed);
        Assert.True(Component.FindObjectOfType<LevelStartUI>()!.GetComponent<Canvas>()!.enabled);
    }

    [Theory]
    // the word's counter and letters before, the clock when the game opens: the counter and letters after, and whether the day turned
    [InlineData(1, 2, "2026-03-10 23:59:59", 1, 2, false)] // before midnight
    [InlineData(1, 2, "2026-03-11 00:00:01", 2, 0, true)]  // the next day: the next word
    [InlineData(1, 2, "2026-03-15 09:00:00", 2, 0, true)]  // days later: one word on, not four
    [InlineData(0, 2, "2026-03-11 08:00:00", 0, 2, true)]  // the very first word keeps its letters until it is complete
    [InlineData(0, 5, "2026-03-11 08:00:00", 1, 0, true)]  // ... and moves on once it is
    [InlineData(1, 2, "2026-03-07 10:00:00", 1, 2, false)] // a clock set back three days: nothing turns, nothing is lost
    public void The_word_turns_at_local_midnight_once_and_never_when_the_clock_goes_back(
        int wordBefore, int lettersBefore, string opened, int wordAfter, int lettersAfter, bool turned)
    {
        var expiry = new DateTime(2026, 3, 11);
        Start(r =>
        {
            r.dailyMissionExpirationTime = expiry;
            r.dailyMissionWordCounter = wordBefore;
            r.dailyMissionLetterCounter = lettersBefore;
            r.dailyMissionRewardReady = lettersBefore >= 5;
        }, DateTime.Parse(opened, CultureInfo.InvariantCulture));
        Assert.Equal(wordAfter, _game.Record.dailyMissionWordCounter);
        Assert.Equal(lettersAfter, _game.Record.dailyMissionLetterCounter);
        var now = _game.World.WallClock.Now;
        Assert.Equal(turned ? now.Date.AddDays(1) : expiry, _game.Record.dailyMissionExpirationTime);
        Assert.Equal(turned, _game.Logged.Any(l => l.Message == "daily mission scaduta"));
        if (turned) Assert.False(_game.Record.dailyMissionRewardReady);
    }

    [Fact]
    public void A_first_start_sets_the_expiry_to_the_coming_midnight_and_the_countdown_counts_to_it()
    {
        Start(now: new DateTime(2026, 3, 10, 21, 54, 51));
        Assert.Equal(new DateTime(2026, 3, 11), _game.Record.dailyMissionExpirationTime);
        Assert.Equal(0, _game.Record.dailyMissionWordCounter);
        OpenByButton();
        Assert.Equal("2H 5M 8S", Text("Countdown/Time"));
    }

    [Fact]
    public void Midnight_passing_with_the_popup_open_turns_the_word_and_rebuilds_its_row()
    {
        Start(r => (r.dailyMissionWordCounter, r.dailyMissionLetterCounter, r.dailyMissionExpirationTime) = (1, 3, new DateTime(2026, 3, 11)),
            new DateTime(2026, 3, 10, 23, 59, 58));
        OpenByButton();
        Assert.Equal("BRAWL", Letters());
        Assert.Equal("0H 0M 1S", Text("Countdown/Time"));
        Host.RunSeconds(2f);
        Assert.Contains(_game.Logged, l => l.Message == "daily mission scaduta");
        Assert.Equal((2, 0), (_game.Record.dailyMissionWordCounter, _game.Record.dailyMissionLetterCounter));
        Host.RunSeconds(0.8f);
        Assert.Equal("FIGHT", Letters());
        Assert.StartsWith("23H 59M", Text("Countdown/Time"), StringComparison.Ordinal);
        // The row holds the new word's cells only, and the gift at its end.
        var row = Window.Find("Word/Row")!;
        Assert.Equal("Gift", row.GetChild(row.childCount - 1).name);
        Assert.True(Cells().All(c => c.IsLocked));
    }

    [Fact]
    public void A_clock_set_back_with_the_popup_open_neither_turns_the_word_nor_loses_the_days_of_the_countdown()
    {
        Start(r => (r.dailyMissionWordCounter, r.dailyMissionLetterCounter, r.dailyMissionExpirationTime) = (1, 3, new DateTime(2026, 3, 11)),
            new DateTime(2026, 3, 10, 22, 0, 0));
        OpenByButton();
        Assert.StartsWith("1H 59M", Text("Countdown/Time"), StringComparison.Ordinal);
        _game.World.WallClock.Advance(TimeSpan.FromDays(-2));
        Host.Step(2);
        Assert.StartsWith("49H 59M", Text("Countdown/Time"), StringComparison.Ordinal);
        Assert.Equal((1, 3), (_game.Record.dailyMissionWordCounter, _game.Record.dailyMissionLetterCounter));
        Assert.Equal(new DateTime(2026, 3, 11), _game.Record.dailyMissionExpirationTime);
    }

    [Fact]
    public void The_word_s_collected_letters_open_one_by_one()
    {
        Start(r => (r.dailyMissionWordCounter, r.dailyMissionLetterCounter) = (0, 2)); // a first start keeps the first word's letters
        Tap(Button);
        Assert.True(Cells().All(c => c.IsLocked));
        Host.RunSeconds(0.12f);
        Assert.Equal([false, true, true, true, true], Cells().Select(c => c.IsLocked));
        Host.RunSeconds(0.6f);
        Assert.Equal([false, false, true, true, true], Cells().Select(c => c.IsLocked));
        Assert.Equal("PUNCH", Letters());
    }

    [Theory]
    // a label and a target: the label shown
    [InlineData("Beat 0 enemies", 40, "Beat 40 enemies")]
    [InlineData("0 walls, 0 times", 5, "5 walls, 5 times")]
    [InlineData("Win 10 levels: 0 to go", 3, "Win 10 levels: 3 to go")] // a 0 of the label's own number stays
    [InlineData("Collect 0.5 of 0", 8, "Collect 8.5 of 8")]
    [InlineData("No target here", 8, "No target here")]
    public void A_label_s_0_stands_for_the_target_only_where_it_stands_alone(string label, int target, string shown) =>
        Assert.Equal(shown, DailyMissionManager.FormatLabel(label, target));

    [Theory]
    // count, target: the bar's fill
    [InlineData(0, 5, 0f)]
    [InlineData(3, 12, 0.25f)]
    [InlineData(7, 5, 1f)] // past the target: a full bar
    [InlineData(0, 0, 1f)] // a target of nothing is reached and never divides
    public void The_bar_fills_with_the_count_over_the_target(int count, int target, float fill) =>
        Assert.Equal(fill, DailyMissionManager.Fill(count, target));

    [Fact]
    public void The_popup_opened_with_the_word_complete_and_its_prize_waiting_opens_the_word_s_claim()
    {
        Start(r => (r.dailyMissionWordCounter, r.dailyMissionLetterCounter, r.dailyMissionRewardReady, r.dailyMissionExpirationTime) = (0, 5, true, Morning.Date.AddDays(1)));
        OpenByButton();
        Assert.True(Active("Word/Advice"));
        Assert.False(Active("Word/Subtitle"));
        Assert.False(Active("Word/Row"));
        Assert.True(Component.FindObjectOfType<DailyMissionClaimUI>()!.IsOpen);
    }

    private IEnumerable<DailyMissionLetterController> Cells() =>
        Window.Find("Word/Row")!.gameObject.GetComponentsInChildren<DailyMissionLetterController>();

    private string Letters() => new(Cells().Select(c => c.Letter).ToArray());
}
