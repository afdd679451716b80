/*
 * Plays the reward calendar through chosen days and checks what the tiles show, which claim keys
 * are stored and what the wallet holds. StartAt ends the running game and starts another on the
 * same data folder with the wall clock at a given moment, so claims and money pass from one "day"
 * to the next only through the saved files. Each test then acts through the CalendarScreen driver,
 * or calls a panel directly to try a claim that no button offers. Watch the two ways of counting:
 * pools, reward arrays and some keys count days from 0, while EventDay and the Combined helper
 * count from 1.
 */
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The calendar on the start screen over simulated days on the wall clock: the tiles a player sees, the
/// claim keys in the preferences and the wallet after every step. Every reward is paid exactly once.
/// </summary>
public sealed class CalendarTests : IDisposable
{
    /// <summary>
    /// One folder for the whole test. Each game that StartAt creates reads what the one before it
    /// saved here.
    /// </summary>
    private readonly string _dir = RepoPaths.NewTempDir("lanebrawl-calendar");
    private GameHarness? _game;
    private CalendarScreen _cal = null!;

    public void Dispose()
    {
        // The game goes first, since it works on files in the folder. An IOException while
        // deleting is ignored, so a leftover temporary folder does not fail the test.
        _game?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private GameHarness Game => _game!;
    private HeadlessHost Host => Game.Host;
    private int Wallet => Game.Record.currentMoney;

    private static DailyRewardData Asset(string name) => Resources.Load<DailyRewardData>("design/calendar/" + name);

    /// <summary>
    /// The day counts from 0, so 27 is the 28th. Amounts are read from the event asset, which lets
    /// the tests follow when its quantities are edited.
    /// </summary>
    private static int Reward(string ev, int day) => Asset(ev).rewardsData[day].rewardQuantity;

    /// <summary>The game started (again) on the same data folder, the wall clock at a moment.</summary>
    private void StartAt(string when, bool videos = false)
    {
        _game?.Dispose();
        _game = new GameHarness(dataDir: _dir);
        // The clock is set before the scene starts, so the calendar already sees this day when it
        // first works out its run.
        _game.World.WallClock.Set(DateTime.Parse(when, CultureInfo.InvariantCulture));
        // Short times keep the simulated wait small: a video loads in 0.2 s and runs for 2 s.
        // Without this setup no rewarded video is ready, and a watch press is then granted at
        // once.
        if (videos) _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.1f, loadSeconds = 0.2f, rewardedSeconds = 2f });
        else _game.StartGameScene();
        Host.Step(3);
        _cal = new CalendarScreen(_game);
    }

    private static bool Key(string key) => PlayerPrefs.HasKey(key);

    private string PlainRow => CalendarScreen.Row(_cal.Plain.RewardsPool);

    /// <summary>
    /// Spells out an expected row from runs of letters: ('w', 2), ('c', 1) becomes "wwc".
    /// </summary>
    private static string Days(params (char c, int n)[] runs) => string.Concat(runs.Select(r => new string(r.c, r.n)));

    [Fact]
    public void A_month_of_days_skipped_a_month_end_and_the_clock_set_back_pays_each_day_once()
    {
        // Today is day 28 of December: 27 missed days offer a video, today a free claim, three lie ahead.
        StartAt("2026-12-28 10:00");
        Assert.True(CalendarScreen.Shown(_cal.Button(CalendarScreen.Monthly)));
        Assert.True(_cal.Plain.HasNewReward);
        _cal.Open(CalendarScreen.Monthly);
        Assert.True(_cal.Plain.IsActive);
        Assert.Equal(Days(('w', 27), ('c', 1), ('.', 3)), PlainRow);
        _cal.Claim(_cal.Plain.RewardsPool[27]);
        Assert.Equal(Reward("MonthlyGems", 27), Wallet);
        Assert.True(Key("MonthlyGems_Day27_Completed"));
        Assert.Equal(Days(('w', 27), ('x', 1), ('.', 3)), PlainRow);
        Assert.Equal($"{Reward("MonthlyGems", 27)} gems", _cal.NoticeText(_cal.Plain));
        _cal.Accept(_cal.Plain);
        // The notice stays up for a while after Accept, so time has to pass before the panel
        // behind it is closed.
        Host.RunSeconds(1.5f);
        _cal.Close(_cal.Plain);
        // From here on this holds the expected total, raised by each reward that should be paid
        // and compared after each restart.
        int wallet = Wallet;

        // The same day again: nothing new, nothing paid.
        StartAt("2026-12-28 18:00");
        _cal.Open(CalendarScreen.Monthly);
        Assert.Equal(Days(('w', 27), ('x', 1), ('.', 3)), PlainRow);
        Assert.Equal(wallet, Wallet);

        // Two days skipped: they are missed days now.
        StartAt("2026-12-31 09:00");
        _cal.Open(CalendarScreen.Monthly);
        // The 29th and 30th went by without a game and have turned into video days, the 28th stays
        // claimed and the 31st is free: 27 + 1 + 2 + 1 makes 31.
        Assert.Equal(Days(('w', 27), ('x', 1), ('w', 2), ('c', 1)), PlainRow);
        _cal.Claim(_cal.Plain.RewardsPool[30]);
        wallet += Reward("MonthlyGems", 30);
        Assert.Equal(wallet, Wallet);

        // A new month is a new run: December's claims go, January's day 1 is today.
        StartAt("2027-01-01 08:00");
        Assert.False(Key("MonthlyGems_Day27_Completed"));
        Assert.False(Key("MonthlyGems_Day30_Completed"));
        // The start of the run is stored as one integer, year, month and day in turn, so a later
        // run has a larger number.
        Assert.Equal(20270101, PlayerPrefs.GetInt("MonthlyGems_RunStart"));
        _cal.Open(CalendarScreen.Monthly);
        Assert.Equal(Days(('c', 1), ('.', 30)), PlainRow);
        _cal.Claim(_cal.Plain.RewardsPool[0]);
        wallet += Reward("MonthlyGems", 0);
        Assert.Equal(wallet, Wallet);

        // The clock set back into December: January's claims are kept, no run begins again.
        StartAt("2026-12-30 12:00");
        // December 30th belongs to a run that began before the stored one. Taking it for a new run
        // would wipe January's claims, and day 1 could then be paid a second time.
        Assert.True(Key("MonthlyGems_Day0_Completed"));
        Assert.True(Key("MonthlyGems_Started"));
        Assert.Equal(20270101, PlayerPrefs.GetInt("MonthlyGems_RunStart"));
        Assert.Equal(wallet, Wallet);

        // Forward again: day 1 is still claimed and pays nothing more.
        StartAt("2027-01-01 20:00");
        _cal.Open(CalendarScreen.Monthly);
        Assert.Equal(Days(('x', 1), ('.', 30)), PlainRow);
        // Three routes to a day already claimed: a tap on the tile, the tile's own method and the
        // panel's claim event. None may add to the wallet.
        _cal.Press(_cal.Plain.RewardsPool[0].gameObject);
        _cal.Plain.RewardsPool[0].ClaimReward();
        _cal.Plain.BroadcastClaimEvent(0, "Diamond", Reward("MonthlyGems", 0));
        Assert.Equal(wallet, Wallet);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void A_run_that_crosses_the_month_end_keeps_its_days_and_the_next_run_starts_clean()
    {
        // The fortnight from December 20th: today is its ninth day.
        StartAt("2026-12-28 10:00");
        _cal.Open(CalendarScreen.Chests);
        // Day 9 counted from 1 is December 20th plus 8 days, the 28th. Its reward is at index 8
        // and its key is Day8.
        var today = Combined(9);
        Assert.Equal("claim", CalendarScreen.State(today));
        _cal.Claim(today);
        Assert.Equal(Reward("ChestFortnight", 8), Wallet);

        // January 2nd is its last day: the days of December are still its own.
        StartAt("2027-01-02 10:00");
        Assert.Equal(CalendarCountdown.LastDay, _cal.Countdown(CalendarScreen.Chests));
        _cal.Open(CalendarScreen.Chests);
        Assert.Equal("claimed", CalendarScreen.State(Combined(9)));
        // January 2nd is December 20th plus 13 days, so day 14 is today, and day 13, which was
        // skipped, offers a video.
        Assert.Equal("claim", CalendarScreen.State(Combined(14)));
        Assert.Equal("watch", CalendarScreen.State(Combined(13)));
        Assert.Equal(CalendarCountdown.LastDay, LabelOf(_cal.Combined));

        // Not seen again until the next run has begun (January 20th): the last run's claims are not this one's.
        StartAt("2027-01-21 10:00");
        // The clearing does not depend on a game being started on the run's first day: here the
        // first start is on its second, January 21st.
        Assert.False(Key("ChestFortnight_Day8_Completed"));
        Assert.Equal(20270120, PlayerPrefs.GetInt("ChestFortnight_RunStart"));
        _cal.Open(CalendarScreen.Chests);
        Assert.Equal("watch", CalendarScreen.State(Combined(1)));
        Assert.Equal("claim", CalendarScreen.State(Combined(2)));
        Assert.Equal("", CalendarScreen.State(Combined(9)));
        Assert.Equal(Reward("ChestFortnight", 8), Wallet);
    }

    [Theory]
    // when the panel stands open at a minute to midnight, and the plain panel's days a second after it
    [InlineData("2026-12-28 23:59:59", 29, 31)]
    [InlineData("2026-12-31 23:59:59", 1, 31)]
    public void Midnight_with_the_panel_open_moves_today_to_the_next_tile(string when, int todayAfter, int days)
    {
        StartAt(when);
        _cal.Open(CalendarScreen.Monthly);
        // The wall clock moves with the simulated seconds, so two of them carry 23:59:59 past
        // midnight while the panel stays open.
        Host.RunSeconds(2f);
        Assert.True(_cal.Plain.IsActive);
        // In the first case the unclaimed 28th becomes a video day, giving 28 w, one c and two
        // dots. In the second, a new month begins with no missed days: one c and 30 dots.
        Assert.Equal(Days(('w', todayAfter - 1), ('c', 1), ('.', days - todayAfter)), PlainRow);
        Assert.Equal(UIDailyPanel.TodayText, LabelOf(_cal.Plain));
    }

    [Fact]
    public void Accept_pressed_twice_pays_once_and_the_gems_fly_once()
    {
        StartAt("2026-12-28 10:00");
        _cal.Open(CalendarScreen.Monthly);
        var money = MoneyUI.instance!;
        // The counter on the screen is separate from the wallet, so its value before the claim is
        // kept for comparison.
        int shown = money.CounterValue;
        _cal.Claim(_cal.Plain.RewardsPool[27]);
        int paid = Reward("MonthlyGems", 27);
        Assert.Equal(paid, Wallet);
        // Paid, but the counter waits for the gems to fly.
        Assert.Equal(shown, money.CounterValue);
        _cal.Accept(_cal.Plain);
        Assert.Equal(1, money.ShowersRunning);
        // The notice is still up just after the first press, so this second tap does land on the
        // button. The direct call after it leaves the button out altogether.
        _cal.Accept(_cal.Plain);
        _cal.Plain.Notification!.OnAccept();
        Assert.Equal(1, money.ShowersRunning);
        // Brackets the moment the notice goes: still shown 0.5 s after the presses, gone by 0.9 s.
        Host.RunSeconds(0.5f);
        Assert.True(CalendarScreen.NoticeShown(_cal.Plain));
        Host.RunSeconds(0.4f);
        Assert.False(CalendarScreen.NoticeShown(_cal.Plain));
        Assert.True(Host.RunUntil(() => money.ShowersRunning == 0, 5f));
        Assert.Equal(paid, Wallet);
        // Once the gems have landed the counter agrees with the wallet, and the wallet itself has
        // not moved since the claim.
        Assert.Equal(paid, money.CounterValue);
    }

    [Fact]
    public void A_quit_between_the_claim_and_Accept_loses_nothing_and_pays_nothing_again()
    {
        StartAt("2026-12-28 10:00");
        _cal.Open(CalendarScreen.Monthly);
        _cal.Claim(_cal.Plain.RewardsPool[27]);
        int paid = Reward("MonthlyGems", 27);
        // Both are on the disk before any Accept: the key and the wallet.
        Assert.Contains("MonthlyGems_Day27_Completed", File.ReadAllText(Path.Combine(_dir, PlayerPrefs.FileName)));
        // The folder is read by a separate SaveFile while the game is still running, so a save
        // made only on shutdown would not satisfy this.
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_dir).Load(out var saved));
        Assert.Equal(paid, saved!.currentMoney);

        StartAt("2026-12-28 10:05");
        Assert.Equal(paid, Wallet);
        Assert.Equal(paid, MoneyUI.instance!.CounterValue);
        _cal.Open(CalendarScreen.Monthly);
        Assert.Equal("claimed", CalendarScreen.State(_cal.Plain.RewardsPool[27]));
        // The unanswered notice does not come back after the restart; the claim had already paid,
        // so no reward hangs on it.
        Assert.False(CalendarScreen.NoticeShown(_cal.Plain));
        Assert.Equal(paid, Wallet);
    }

    [Theory]
    // how the video for a missed day is answered; only a watched video (or none ready at all) pays
    [InlineData("watched", true)]
    [InlineData("closed", false)]
    [InlineData("refused", false)]
    [InlineData("none ready", true)]
    public void A_missed_day_is_paid_once_for_a_watched_video_and_offered_again_otherwise(string answer, bool pays)
    {
        // In the "none ready" case no ad network is set up, so the press finds no video and pays
        // straight away.
        StartAt("2026-12-28 10:00", videos: answer != "none ready");
        _cal.Open(CalendarScreen.Monthly);
        var missed = _cal.Plain.RewardsPool[5];
        int quantity = Reward("MonthlyGems", 5);
        if (answer == "refused") VexoAds.Settings!.Enabled = false;
        _cal.Watch(missed);
        // Switched back on right after the press, so the refusal covers that one request and does
        // not leak into later use of the static settings. The ?. passes over missing settings.
        VexoAds.Settings?.Enabled = true;
        if (answer is "watched" or "closed")
        {
            Assert.NotNull(AdOverlay.Showing);
            // A second press can reach nothing while the video plays.
            missed.WatchAD();
            // A video runs for 2 s: 2.5 s sees it to its end, while 0.5 s closes it early and
            // earns nothing.
            Host.RunSeconds(answer == "watched" ? 2.5f : 0.5f);
            Game.TapAdClose();
            Host.Step(2);
        }
        // Wallet, key and notice have to agree: a paid day has all three, an unpaid one has none.
        Assert.Equal(pays ? quantity : 0, Wallet);
        Assert.Equal(pays, Key("MonthlyGems_Day5_Completed"));
        Assert.Equal(pays, CalendarScreen.NoticeShown(_cal.Plain));
        if (pays)
        {
            // Nothing reaches the claimed day again: its buttons, a stray completion, a direct call.
            Assert.Equal("claimed", CalendarScreen.State(missed));
            missed.WatchAD();
            missed.ClaimReward();
            RV_Manager.OnRewardedVideoCompleted.Invoke(RewardType.dailyRewards);
            _cal.Plain.WatchADComplete(5);
            _cal.Plain.BroadcastWatchADEvent(5, "Diamond", quantity);
            Host.Step(2);
            // Accept puts the notice away and moves no money: the wallet is still at a single
            // reward afterwards.
            _cal.Accept(_cal.Plain);
            Host.RunSeconds(1f);
            Assert.Equal(quantity, Wallet);
            return;
        }
        // Left blocked until the panel is opened again, then offered again.
        Assert.Equal("", CalendarScreen.State(missed));
        _cal.Close(_cal.Plain);
        _cal.Open(CalendarScreen.Monthly);
        Assert.Equal("watch", CalendarScreen.State(missed));
    }

    [Fact]
    public void The_combined_layout_orders_rows_and_chests_by_day_and_a_failed_video_resets_only_its_day()
    {
        StartAt("2026-12-28 10:00", videos: true);
        _cal.Open(CalendarScreen.Chests);
        var content = _cal.Combined.transform.Find("Main/Scroll/Content")!;
        // Turns the active children of the content, in their order on the screen, into text: a
        // grid row becomes its active days joined by commas, any other tile becomes "chest" and
        // its day.
        var order = Enumerable.Range(0, content.childCount).Select(content.GetChild).Where(t => t.gameObject.activeSelf)
            .Select(t => t.gameObject.GetComponent<UIMultipleGridReward>() is { } row
                ? string.Join(",", Enumerable.Range(0, row.Count).Select(i => row.GetGridElement(i)).Where(g => g.gameObject.activeSelf).Select(g => g.EventDay))
                : "chest " + t.gameObject.GetComponent<UIReward>()!.EventDay);
        Assert.Equal(["1,2,3", "chest 4", "5,6,7", "8,9,10", "chest 11", "12,13,14"], order);
        Assert.Equal("watch", CalendarScreen.State(Combined(4)));
        Assert.Equal("claim", CalendarScreen.State(Combined(9)));
        Assert.Equal("", CalendarScreen.State(Combined(10)));

        _cal.Watch(Combined(5));
        Assert.NotNull(AdOverlay.Showing);
        Host.RunSeconds(0.5f);
        Game.TapAdClose();
        Host.Step(2);
        // Day 5 is blocked after the early close, while days 6 and 7, which sit in the same grid
        // row, still offer their videos.
        Assert.Equal("", CalendarScreen.State(Combined(5)));
        Assert.Equal("watch", CalendarScreen.State(Combined(6)));
        Assert.Equal("watch", CalendarScreen.State(Combined(7)));
        Assert.Equal(0, Wallet);

        // The next video has to be loaded first. With none ready the press would be granted
        // without a video, and the watched path would go untested.
        Assert.True(Host.RunUntil(() => VexoAds.IsRewardedReady, 5f));
        _cal.Watch(Combined(4));
        Host.RunSeconds(2.5f);
        Game.TapAdClose();
        Host.Step(2);
        Assert.Equal("claimed", CalendarScreen.State(Combined(4)));
        Assert.Equal(Reward("ChestFortnight", 3), Wallet);
        Assert.True(Key("ChestFortnight_Day3_Completed"));
    }

    [Fact]
    public void The_double_row_layout_offers_a_free_and_a_special_reward_on_every_day_reached()
    {
        // Before its first day the button counts down to it and the rows offer nothing.
        StartAt("2026-12-28 10:00");
        // From December 28th 10:00 to the start of February 1st are 34 days and 14 hours; the
        // label shows whole days.
        Assert.Equal("34 DAYS", _cal.Countdown(CalendarScreen.Doubles));
        _cal.Open(CalendarScreen.Doubles);
        Assert.All(_cal.DoubleRow.Rows, r => Assert.Equal("", CalendarScreen.State(r.NormalReward!)));
        _cal.Close(_cal.DoubleRow);

        StartAt("2027-02-04 10:00");
        _cal.Open(CalendarScreen.Doubles);
        var rows = _cal.DoubleRow.Rows;
        Assert.Equal(7, rows.Count(r => r.gameObject.activeSelf));
        // February 4th is the fourth day. Missed days keep their free claim in this layout, so the
        // first four rows all read claim/watch and the three ahead offer nothing.
        Assert.Equal(["claim/watch", "claim/watch", "claim/watch", "claim/watch", "/", "/", "/"],
            rows.Select(r => CalendarScreen.State(r.NormalReward!) + "/" + CalendarScreen.State(r.SpecialReward!)));
        // The bars join the days reached: today's reaches up to yesterday, not down.
        Assert.Equal((rows[3].ClaimedColor, rows[3].UnclaimedColor), (rows[3].SeparatorUp!.color, rows[3].SeparatorDown!.color));
        Assert.Equal((rows[1].ClaimedColor, rows[1].ClaimedColor), (rows[1].SeparatorUp!.color, rows[1].SeparatorDown!.color));

        var data = Asset("DoubleDays");
        _cal.Claim(rows[1].NormalReward!);
        Assert.Equal(data.rewardsData[1].rewardQuantity, Wallet);
        // Two keys record the same claim and count differently: Day_2 counts from 1, Day1 from 0.
        // The last digit tells the rewards apart, 0 for the free one and 1 for the special one.
        Assert.True(Key("DoubleDays_Day_2_Completed_0"));
        Assert.True(Key("DoubleDays_Day1_Completed"));
        Assert.False(Key("DoubleDays_Day_2_Completed_1"));
        Assert.Equal("watch", CalendarScreen.State(rows[1].SpecialReward!));
        _cal.Accept(_cal.DoubleRow);
        Host.RunSeconds(1f);

        // No video ready: the special reward is granted at once, under its own key.
        _cal.Watch(rows[1].SpecialReward!);
        Assert.Equal(data.rewardsData[1].rewardQuantity + data.doubleRewardsData[1].rewardQuantity, Wallet);
        Assert.True(Key("DoubleDays_Day_2_Completed_1"));
        Assert.Equal($"{data.doubleRewardsData[1].rewardQuantity} gems", _cal.NoticeText(_cal.DoubleRow));
        Assert.Equal("claimed/claimed", CalendarScreen.State(rows[1].NormalReward!) + "/" + CalendarScreen.State(rows[1].SpecialReward!));
        rows[1].NormalReward!.ClaimReward();
        // The amount of 1 would show as one gem too many if this repeated claim were paid.
        _cal.DoubleRow.BroadcastClaimEvent(1, "Diamond", 1);
        Assert.Equal(data.rewardsData[1].rewardQuantity + data.doubleRewardsData[1].rewardQuantity, Wallet);
    }

    [Fact]
    public void The_opening_buttons_say_ready_count_down_once_claimed_and_name_the_last_day()
    {
        StartAt("2026-12-28 10:00");
        Assert.Equal(UIOpenDailyRewards.Ready, _cal.Countdown(CalendarScreen.Monthly));
        Assert.Equal(UIOpenDailyRewards.Ready, _cal.Countdown(CalendarScreen.Chests));
        _cal.Open(CalendarScreen.Monthly);
        Assert.Equal(UIDailyPanel.TodayText, LabelOf(_cal.Plain));
        _cal.Claim(_cal.Plain.RewardsPool[27]);
        Host.Step();
        // Midnight is 14 hours from 10:00, but a little time has run since the start, so the label
        // already stands at 13:59. The seconds are left out of the check.
        Assert.StartsWith("13:59:", LabelOf(_cal.Plain));
        Assert.StartsWith("13:59:", _cal.Countdown(CalendarScreen.Monthly));
        Assert.Equal(UIOpenDailyRewards.Ready, _cal.Countdown(CalendarScreen.Chests));

        StartAt("2026-12-31 10:00");
        // On the run's last day the button names it, even though that day's reward has not been
        // claimed yet.
        Assert.Equal(CalendarCountdown.LastDay, _cal.Countdown(CalendarScreen.Monthly));

        // A button on no event has nothing to count: it waits, ready.
        var panel = _cal.Plain;
        // An index of -1 stands for no event here, and each query must answer it without throwing.
        Assert.Equal(TimeSpan.Zero, panel.GetTimeLeftFromEvent(-1, out bool last));
        Assert.False(last);
        Assert.False(panel.IsCurrentRewardClaimed(-1));
        Assert.False(panel.IsAhead(-1));
    }

    [Theory]
    // an event the layout cannot show is refused with a line that names it; the game goes on
    [InlineData("combined")]
    [InlineData("double row")]
    [InlineData("month length")]
    public void An_event_a_layout_cannot_show_is_refused_or_cut_with_a_line(string fault)
    {
        // The loaded asset is edited in place, and before the game starts, so the calendar meets
        // the fault while loading. The finally block puts both arrays back for tests that use the
        // asset later.
        var e = Asset(fault == "combined" ? "ChestFortnight" : fault == "double row" ? "DoubleDays" : "MonthlyGems");
        var (rewards, doubles) = (e.rewardsData, e.doubleRewardsData);
        try
        {
            // The faults are 20 rewards for the combined layout, three special rewards against
            // seven days in the double row, and 28 rewards for a December of 31 days.
            if (fault == "combined") e.rewardsData = Enumerable.Range(0, 20).Select(_ => new RewardData { rewardQuantity = 5 }).ToArray();
            if (fault == "double row") e.doubleRewardsData = doubles[..3];
            if (fault == "month length") e.rewardsData = rewards[..28];
            // The double row event starts on February 1st, so its case needs a date inside that
            // run.
            StartAt(fault == "double row" ? "2027-02-04 10:00" : "2026-12-28 10:00");
            var (button, panel) = fault switch
            {
                "combined" => (CalendarScreen.Chests, (UIDailyPanel)_cal.Combined),
                "double row" => (CalendarScreen.Doubles, _cal.DoubleRow),
                _ => (CalendarScreen.Monthly, _cal.Plain),
            };
            _cal.Open(button);
            Assert.Contains(Game.Logged, l => l.Type == LogType.Warning && l.Message.Contains("design/calendar/" + e.eventName));
            Assert.Empty(Game.Errors);
            if (fault == "month length")
            {
                // A month of the wrong length is still shown, with one tile for each reward: 27
                // missed days and the 28th, which is today. The other two faults leave their event
                // unloaded, so this case returns before those checks.
                Assert.Equal(28, _cal.Plain.RewardsPool.Count(t => t.gameObject.activeSelf));
                Assert.Equal(Days(('w', 27), ('c', 1)), PlainRow);
                return;
            }
            Assert.False(panel.IsEventLoaded);
            Assert.Equal(0, Wallet);
        }
        finally
        {
            (e.rewardsData, e.doubleRewardsData) = (rewards, doubles);
        }
    }

    /// <summary>
    /// Takes a day counted from 1. Tiles that stand alone are searched first, then the grid rows,
    /// whose indexer gives null where a row does not hold the day. First throws if the day is
    /// nowhere, so a wrong number fails the test here.
    /// </summary>
    private UIReward Combined(int dayNumber) =>
        _cal.Combined.RewardsPool.FirstOrDefault(t => t.gameObject.activeSelf && t.EventDay == dayNumber)
        ?? _cal.Combined.GridRows.Where(r => r.gameObject.activeSelf).Select(r => r[dayNumber]).First(g => g is not null)!;

    /// <summary>
    /// Reads the time label inside the panel; the label on the opening button is read by Countdown,
    /// and the two can be checked against each other.
    /// </summary>
    private static string LabelOf(UIDailyPanel panel) => panel.transform.Find("Main/Time/Label")!.gameObject.GetComponent<UIText>()!.text;
}
