using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The calendar's dates, runs of recurring events, keys and lookups, without a scene.</summary>
public sealed class CalendarDataTests
{
    [Theory]
    // day, month, year (as stored), the day it is, the date it stands for, its text, whether the day was past the month's end
    [InlineData(0, 0, 0, "2026-03-17", "2026-03-01", "1/0/0", false)]
    [InlineData(30, 1, 2026, "2026-06-01", "2026-01-31", "31/1/2026", false)]
    [InlineData(29, 0, 0, "2026-02-10", "2026-02-28", "30/0/0", true)]
    [InlineData(29, 0, 0, "2028-02-10", "2028-02-29", "30/0/0", true)]
    [InlineData(30, 0, 0, "2026-04-03", "2026-04-30", "31/0/0", true)]
    [InlineData(28, 2, 0, "2027-01-05", "2027-02-28", "29/2/0", true)]
    [InlineData(4, 12, 0, "2026-07-01", "2026-12-05", "5/12/0", false)]
    public void A_date_with_an_open_month_or_year_converts_against_today(int day, int month, int year, string today, string expected, string text, bool clamped)
    {
        var w = new DateTimeWrapper(day, month, year);
        Assert.Equal(DateTime.Parse(expected), w.ToDateTime(DateTime.Parse(today), out bool wasClamped));
        Assert.Equal(clamped, wasClamped);
        Assert.Equal(text, w.ToString());
    }

    [Fact]
    public void A_date_built_from_a_day_keeps_it_and_equality_is_all_three_fields()
    {
        var w = new DateTimeWrapper(new DateTime(2026, 1, 31));
        Assert.Equal((30, 31, 1, 2026), (w.day, w.Day, w.Month, w.Year));
        Assert.Equal(new DateTime(2026, 1, 31), w.ToDateTime(new DateTime(2030, 5, 5)));
        var other = new DateTimeWrapper(29, 1, 2026);
        Assert.False(w == other);
        Assert.True(w != other);
        Assert.True(w == new DateTimeWrapper(30, 1, 2026));
        Assert.Equal(w.GetHashCode(), new DateTimeWrapper(30, 1, 2026).GetHashCode());
    }

    private static DailyRewardData Event(int day, int month, int year, int days) => new()
    {
        eventName = "E",
        eventDateStart = new DateTimeWrapper(day, month, year),
        rewardsData = Enumerable.Range(0, days).Select(_ => new RewardData { rewardQuantity = 1 }).ToArray(),
    };

    [Theory]
    // start (day from 0, month, year), length, today, first day of the run today belongs to (or the next one)
    [InlineData(19, 0, 0, 14, "2027-01-02", "2026-12-20")] // a run crossing the month's end keeps its days
    [InlineData(19, 0, 0, 14, "2027-01-03", "2027-01-20")] // past its last day: the next run, still ahead
    [InlineData(19, 0, 0, 14, "2026-12-25", "2026-12-20")]
    [InlineData(19, 0, 0, 14, "2027-01-20", "2027-01-20")]
    [InlineData(0, 0, 0, 31, "2026-05-01", "2026-05-01")]  // a month of 30 days: the 1st starts the next run, not day 31 of the last
    [InlineData(27, 0, 0, 7, "2026-03-03", "2026-02-28")]  // the 28th of February, running into March
    [InlineData(30, 0, 0, 3, "2026-05-01", "2026-04-30")]  // the 31st of a short month is its last day
    [InlineData(9, 12, 0, 30, "2027-01-05", "2026-12-10")] // every year: last year's run is still on
    [InlineData(9, 12, 0, 30, "2027-02-05", "2027-12-10")]
    [InlineData(0, 2, 2027, 7, "2026-12-28", "2027-02-01")]
    public void The_run_of_a_recurring_event_is_the_one_that_holds_today(int day, int month, int year, int length, string today, string start)
    {
        Assert.Equal(DateTime.Parse(start), Event(day, month, year, length).RunStart(DateTime.Parse(today)));
    }

    [Fact]
    public void The_keys_have_their_names()
    {
        var keys = new CalendarKeys("Spring", 3);
        Assert.Equal("Spring_Started", keys.Started);
        Assert.Equal("Spring_Day0_Completed", keys.Completed(0));
        Assert.Equal("Spring_Day_1_Completed_0", keys.NormalCompleted(1));
        Assert.Equal("Spring_Day_3_Completed_1", keys.SpecialCompleted(3));
        // Past the days built once, the same names.
        Assert.Equal("Spring_Day7_Completed", keys.Completed(7));
        Assert.Equal("Spring_Day_9_Completed_1", keys.SpecialCompleted(9));
    }

    [Fact]
    public void Resources_fill_the_rewards_and_a_look_nobody_lists_is_none()
    {
        var e = Resources.Load<DailyRewardData>("design/calendar/MonthlyGems");
        Assert.Empty(e.doubleRewardsData);
        e.LoadResources();
        Assert.All(e.rewardsData, r => Assert.Equal("Diamond", r.ResourceName));
        var table = new SpritesArray { sprites = [new ButtonSprites { type = UnlockType.Box, state = ButtonStates.Current }] };
        Assert.NotNull(table.Find(UnlockType.Box, ButtonStates.Current));
        Assert.Null(table.Find(UnlockType.Chest, ButtonStates.Current));
    }

    [Theory]
    // a broken start date is refused by name when the content loads
    [InlineData(31, 0, 0, "eventDateStart.day")]
    [InlineData(-1, 3, 2026, "eventDateStart.day")]
    [InlineData(30, 4, 2026, "eventDateStart.day")]
    [InlineData(0, 13, 0, "eventDateStart.month")]
    public void A_start_date_that_cannot_exist_is_named(int day, int month, int year, string field)
    {
        var e = Event(day, month, year, 3);
        var errors = new ContentErrors();
        e.Validate(errors);
        Assert.Contains(errors.Entries, x => x.field == field);
    }
}

/// <summary>An opening button with no calendar panel in the scene.</summary>
public sealed class CalendarButtonAloneTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_button_with_no_panel_to_read_waits_quietly()
    {
        typeof(UIDailyPanel).GetProperty(nameof(UIDailyPanel.INS))!.SetValue(null, null);
        var go = new GameObject("Open");
        var label = go.AddComponent<UIText>();
        label.text = "Day";
        var button = go.AddComponent<UIOpenDailyRewards>();
        typeof(UIOpenDailyRewards).GetField("lblTime", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(button, label);
        _game.Host.Step(5);
        button.Open();
        _game.Host.Step();
        Assert.Equal("Day", label.text);
        Assert.Empty(_game.Errors);
    }
}
