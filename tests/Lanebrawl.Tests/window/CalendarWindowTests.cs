using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The calendar in a real window: each layout on a day with days claimed, today's reward waiting, days
/// missed and days ahead; the claim notice; the opening buttons' countdowns. Kept in artifacts/.
/// </summary>
[Collection(Display.Name)]
public sealed class CalendarWindowTests
{
    private static void Claimed(params string[] keys)
    {
        foreach (var k in keys) PlayerPrefs.SetInt(k, CalendarKeys.Present);
    }

    [Theory]
    // the button, the day it is, the run it is in, the claims already made
    [InlineData(CalendarScreen.Monthly, "2026-12-28 10:00", "MonthlyGems", 20261201, "MonthlyGems_Day22_Completed,MonthlyGems_Day24_Completed")]
    [InlineData(CalendarScreen.Chests, "2026-12-28 10:00", "ChestFortnight", 20261220, "ChestFortnight_Day1_Completed,ChestFortnight_Day3_Completed")]
    [InlineData(CalendarScreen.Doubles, "2027-02-04 10:00", "DoubleDays", 20270201, "DoubleDays_Day_1_Completed_0,DoubleDays_Day0_Completed,DoubleDays_Day_2_Completed_0,DoubleDays_Day_2_Completed_1,DoubleDays_Day1_Completed")]
    public void Each_layout_shows_claimed_waiting_missed_and_coming_days(string button, string when, string ev, int run, string claims)
    {
        using var w = GameWindow.Open(new GameState
        {
            Clock = DateTime.Parse(when, System.Globalization.CultureInfo.InvariantCulture),
            Prefs = () =>
            {
                PlayerPrefs.SetInt(ev + "_Started", CalendarKeys.Present);
                PlayerPrefs.SetInt(ev + "_RunStart", run);
                Claimed(claims.Split(','));
            },
        });
        var cal = new CalendarScreen(w.Game);
        w.Drawing = true;
        cal.Open(button);
        w.Host.RunSeconds(0.5f);
        // The double rows are tall: a little scrolling brings the first day ahead into view.
        if (button == CalendarScreen.Doubles) cal.Reveal(cal.DoubleRow.Rows[4].NormalReward!.gameObject);
        w.Shot("calendar-" + button);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void Todays_claim_shows_its_notice_its_gems_fly_and_the_button_counts_down()
    {
        using var w = GameWindow.Open(new GameState { Clock = new DateTime(2026, 12, 28, 10, 0, 0) });
        var cal = new CalendarScreen(w.Game);
        w.Drawing = true;
        w.Host.RunSeconds(0.5f);
        w.Shot("calendar-buttons-ready");
        cal.Open(CalendarScreen.Monthly);
        cal.Claim(cal.Plain.RewardsPool[27]);
        w.Host.RunSeconds(0.3f);
        w.Shot("calendar-claim-notice");
        cal.Accept(cal.Plain);
        w.Host.RunSeconds(0.4f);
        w.Shot("calendar-gems-flying");
        w.Host.RunSeconds(1.5f);
        cal.Close(cal.Plain);
        w.Host.RunSeconds(0.5f);
        w.Shot("calendar-buttons-countdown");
        Assert.StartsWith("13:59:", cal.Countdown(CalendarScreen.Monthly));
        Assert.Equal(150, w.Game.Record.currentMoney);
        Assert.Empty(w.Game.Errors);
    }
}
