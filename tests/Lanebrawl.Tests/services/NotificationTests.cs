using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The reminders: scheduled when the window goes away, shown when due while away, cancelled on return.</summary>
public sealed class NotificationTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<ScheduledNotification> _shown = new();

    public NotificationTests() => LocalNotifications.Show = n => { _shown.Add(n); return true; };

    public void Dispose() => _game.Dispose();

    private static DateTime At(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    // now, delay in hours: the fire time, the night hours 2 to 5 moved to the 6 o'clock hour
    [InlineData("2026-03-10 21:15", 6, "2026-03-11 06:15")]
    [InlineData("2026-03-10 20:40", 6, "2026-03-11 06:40")]
    [InlineData("2026-03-10 19:59", 6, "2026-03-11 01:59")]
    [InlineData("2026-03-10 00:00", 6, "2026-03-10 06:00")]
    [InlineData("2026-03-10 14:30", 12, "2026-03-11 06:30")]
    [InlineData("2026-03-10 17:59", 12, "2026-03-11 06:59")]
    [InlineData("2026-03-10 11:00", 12, "2026-03-10 23:00")]
    public void A_reminder_due_in_the_night_comes_in_the_6_oclock_hour(string now, int hours, string expected) =>
        Assert.Equal(At(expected), MobileNotificationManager.FireTime(At(now), TimeSpan.FromHours(hours)));

    [Fact]
    public void The_schedule_delays_and_a_date_past_the_calendar_schedule_nothing_for_their_entry()
    {
        Assert.Equal(Enumerable.Range(1, 7).Select(d => TimeSpan.FromDays(d)), MobileNotificationManager.Delays(MobileNotificationManager.NotificationType.daily));
        Assert.Equal([7, 14, 21, 28], MobileNotificationManager.Delays(MobileNotificationManager.NotificationType.weekly).Select(t => (int)t.TotalDays));
        Assert.Equal(Enumerable.Range(1, 12).Select(m => 30 * m), MobileNotificationManager.Delays(MobileNotificationManager.NotificationType.monthly).Select(t => (int)t.TotalDays));
        Assert.Null(MobileNotificationManager.FireTime(DateTime.MaxValue.AddHours(-3), TimeSpan.FromHours(6)));
        Assert.Null(MobileNotificationManager.FireTime(new DateTime(9999, 12, 31, 20, 0, 0), TimeSpan.FromHours(6)));

        var go = new GameObject("Reminders");
        var manager = go.AddComponent<MobileNotificationManager>();
        manager.notifications = [MobileNotificationManager.NotificationType.daily, MobileNotificationManager.NotificationType.sixHours];
        // Near the calendar's end the daily entry cannot be computed and is dropped; six hours still fits.
        manager.ScheduleAt(new DateTime(9999, 12, 30, 10, 0, 0));
        Assert.Single(LocalNotifications.Pending);
        LocalNotifications.CancelAllScheduled();
        manager.ScheduleAt(At("2026-03-10 03:15").AddDays(-1));
        Assert.Equal(8, LocalNotifications.Pending.Count);
        Assert.All(LocalNotifications.Pending.Take(7), n => Assert.Equal(new TimeSpan(6, 15, 0), n.FireTime.TimeOfDay));
        Assert.All(LocalNotifications.Pending, n => Assert.True(n is { ChannelId: "channel_id", SmallIcon: "icon_0", LargeIcon: "icon_1" }));
        Assert.All(LocalNotifications.Pending, n => Assert.Contains((n.Title, n.Text), new[]
        {
            ("Get back here and let's see what you got! \U0001F60E", "\U0001F94A Ready for some Punch training?"),
            ("Grab those gloves and start punching! \U0001F94A", "\U0001F4AA Think you're strong enough?!"),
        }));
    }

    [Fact]
    public void Reminders_due_while_the_window_is_away_are_shown_and_all_are_cancelled_on_return()
    {
        _game.SeedRecord(r => r.currentLevel = 2);
        _game.World.WallClock.Set(At("2026-03-10 12:00"));
        _game.StartGameScene();
        _game.Host.Step(2);
        _game.World.SetApplicationPaused(true);
        Assert.Equal(7 + 4 + 12, LocalNotifications.Pending.Count);
        Assert.True(File.Exists(Path.Combine(_game.DataDir, LocalNotifications.FileName)));
        _game.World.WallClock.Set(At("2026-03-12 12:30"));
        _game.Host.Step();
        Assert.Equal(2, _shown.Count);
        Assert.Equal(7 + 4 + 12 - 2, LocalNotifications.Pending.Count);
        _game.World.SetApplicationPaused(false);
        Assert.Empty(LocalNotifications.Pending);
        Assert.Equal(0, LocalNotifications.Displayed);
        Assert.Equal("[]", File.ReadAllText(Path.Combine(_game.DataDir, LocalNotifications.FileName)));
        Assert.Empty(_game.Errors);
    }
}
