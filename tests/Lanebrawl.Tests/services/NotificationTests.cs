/*
 * Checks the life of reminders: computing fire times, scheduling on pause, showing through the
 * desktop bus, withdrawing on return, and cleaning up after an earlier run.
 * MobileNotificationManager decides times and texts, while LocalNotifications holds the pending
 * list, mirrors it in a schedule file and talks to the desktop. The tests swap in a fake bus that
 * records calls, move the wall clock by hand, and step the host so that due reminders are handled.
 * Desktop calls finish asynchronously, so Settle must run before the bus or warnings are read.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Services;

/// <summary>
/// The reminders: scheduled when the window goes away, shown through the desktop's notification service when
/// due while away, taken away on return, and what a run that ended while away left taken back at the next start.
/// </summary>
public sealed class NotificationTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private FakeNotificationBus _bus = new();

    /// <summary>
    /// The desktop is static state, so each test instance installs its own fake. Field initialisers
    /// run before this body, which means the harness and the bus already exist.
    /// </summary>
    public NotificationTests() => LocalNotifications.Desktop = new DesktopNotifications(_bus);

    public void Dispose() => _game.Dispose();

    private string SchedulePath => Path.Combine(_game.DataDir, LocalNotifications.FileName);
    private string SavePath => Path.Combine(_game.DataDir, "playerData_v2.dat");

    /// <summary>
    /// The field and the static desktop must change together, or assertions would read a bus the
    /// game does not use. Callers do this before starting the scene or scheduling.
    /// </summary>
    private void UseDesktop(FakeNotificationBus bus)
    {
        _bus = bus;
        LocalNotifications.Desktop = new DesktopNotifications(bus);
    }

    /// <summary>
    /// Taking back the last run's schedule can itself issue close calls, so it is awaited before
    /// the desktop's queue. The 30-second limits turn a hang into a failed assertion with a
    /// message.
    /// </summary>
    private static void Settle()
    {
        Assert.True(LocalNotifications.TakenBack.Wait(TimeSpan.FromSeconds(30)), "the last run's schedule was not taken back");
        Assert.True(LocalNotifications.Desktop.WhenIdle().Wait(TimeSpan.FromSeconds(30)), "the desktop's calls did not finish");
    }

    private List<string> Warnings()
    {
        lock (_game.Logged) return _game.Logged.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToList();
    }

    private static DateTime At(string s) => DateTime.ParseExact(s, "yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The delay is added first and only the hour is then moved: 21:15 plus 6 hours is 03:15, which
    /// becomes 06:15 with its minutes kept. 01:59 stays as it is, while 05:59 becomes 06:59.
    /// </summary>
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
        // Here the sum itself passes DateTime.MaxValue; the result is null rather than an
        // exception.
        Assert.Null(MobileNotificationManager.FireTime(DateTime.MaxValue.AddHours(-3), TimeSpan.FromHours(6)));
        Assert.Null(MobileNotificationManager.FireTime(new DateTime(9999, 12, 31, 20, 0, 0), TimeSpan.FromHours(6)));

        var go = new GameObject("Reminders");
        var manager = go.AddComponent<MobileNotificationManager>();
        manager.notifications = [MobileNotificationManager.NotificationType.daily, MobileNotificationManager.NotificationType.sixHours];
        // Near the calendar's end the daily entry cannot be computed and is dropped; six hours still fits.
        manager.ScheduleAt(new DateTime(9999, 12, 30, 10, 0, 0));
        // One day after 30 December 10:00 would still fit, but two days would not. A single
        // pending reminder therefore shows that one impossible date drops the whole daily entry,
        // while six hours gives 16:00 the same day.
        Assert.Single(LocalNotifications.Pending);
        LocalNotifications.CancelAllScheduled();
        // The base is 9 March 03:15, so the daily reminders all land at 03:15 and move to 06:15,
        // while the six-hour one falls at 09:15.
        manager.ScheduleAt(At("2026-03-10 03:15").AddDays(-1));
        Assert.Equal(8, LocalNotifications.Pending.Count);
        // Taking the first seven relies on the pending list following the order of the
        // notifications array, not the fire time; sorted by time, the 09:15 reminder would come
        // first.
        Assert.All(LocalNotifications.Pending.Take(7), n => Assert.Equal(new TimeSpan(6, 15, 0), n.FireTime.TimeOfDay));
        Assert.All(LocalNotifications.Pending, n => Assert.True(n is { ChannelId: "channel_id", SmallIcon: "icon_0", LargeIcon: "icon_1" }));
        // Title and text are compared as a tuple, so a title joined with the other pair's text
        // would fail.
        Assert.All(LocalNotifications.Pending, n => Assert.Contains((n.Title, n.Text), new[]
        {
            ("Get back here and let's see what you got! \U0001F60E", "\U0001F94A Ready for some Punch training?"),
            ("Grab those gloves and start punching! \U0001F94A", "\U0001F4AA Think you're strong enough?!"),
        }));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_texts_are_drawn_from_however_many_pairs_there_are(int pairs)
    {
        var manager = new GameObject("Reminders").AddComponent<MobileNotificationManager>();
        manager.notifications = [MobileNotificationManager.NotificationType.monthly];
        manager.notificationsText = Enumerable.Range(0, pairs)
            .Select(i => new MobileNotificationManager.NotificationText { notificationTitle = $"title {i}", notificationText = $"text {i}" }).ToArray();
        manager.ScheduleAt(At("2026-03-10 12:00"));
        // Without a text there is nothing to say: no reminder, and no fault.
        Assert.Equal(pairs == 0 ? 0 : 12, LocalNotifications.Pending.Count);
        // With three pairs the pattern allows title 0 to 2. With none the list is empty and
        // nothing is matched; Math.Max merely keeps the pattern's range valid.
        Assert.All(LocalNotifications.Pending, n => Assert.Matches($"^title [0-{Math.Max(0, pairs - 1)}]$", n.Title));
        // The number in the title must reappear in the text, which proves one draw picks both.
        Assert.All(LocalNotifications.Pending, n => Assert.Equal(n.Title.Replace("title", "text", StringComparison.Ordinal), n.Text));
    }

    [Fact]
    public void Reminders_due_while_the_window_is_away_reach_the_desktop_and_all_are_taken_away_on_return()
    {
        _game.SeedRecord(r => r.currentLevel = 2);
        _game.World.WallClock.Set(At("2026-03-10 12:00"));
        _game.StartGameScene();
        _game.Host.Step(2);
        _game.World.SetApplicationPaused(true);
        // Seven daily, four weekly and twelve monthly reminders.
        Assert.Equal(7 + 4 + 12, LocalNotifications.Pending.Count);
        Assert.True(File.Exists(SchedulePath));
        // The clock moves 48.5 hours, past the daily reminders of 11 and 12 March at 12:00; the
        // third is not due until the 13th, hence two shown.
        _game.World.WallClock.Set(At("2026-03-12 12:30"));
        _game.Host.Step();
        Settle();
        Assert.Equal(2, _bus.Notified.Count);
        Assert.All(_bus.Notified, n => Assert.Equal(Application.productName, n.AppName));
        Assert.All(_bus.Notified, n => Assert.Contains(n.Summary, new[] { "Get back here and let's see what you got! \U0001F60E", "Grab those gloves and start punching! \U0001F94A" }));
        Assert.Equal(2, LocalNotifications.Displayed);
        Assert.Equal(7 + 4 + 12 - 2, LocalNotifications.Pending.Count);
        // The file keeps what stands on the desktop, so that a run killed now leaves nothing behind for good.
        Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(SchedulePath), "\"ShownId\"").Count);
        // More steps at the same clock time must not show the two reminders again.
        _game.Host.Step(5);
        Settle();
        Assert.Equal(2, _bus.Notified.Count);

        _game.World.SetApplicationPaused(false);
        Settle();
        Assert.Empty(LocalNotifications.Pending);
        Assert.Equal(0, LocalNotifications.Displayed);
        // The ids the bus handed out must come back as close calls, in the same order.
        Assert.Equal(_bus.Notified.Select(n => n.Id), _bus.Closed);
        Assert.Equal("[]", File.ReadAllText(SchedulePath));
        // One probe serves the whole run, although reminders were both shown and closed.
        Assert.Equal(1, _bus.Probes);
        Assert.Empty(Warnings());
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Each string is what the fake's probe reports as missing, and it reappears word for word in
    /// the expected warning.
    /// </summary>
    public static TheoryData<string> NoService => new() { "no session bus", $"nothing on the session bus owns {FreedesktopNotificationBus.ServiceName}" };

    [Theory]
    [MemberData(nameof(NoService))]
    public void A_desktop_without_a_notification_service_is_said_once_and_the_game_goes_on(string missing)
    {
        UseDesktop(new FakeNotificationBus { Missing = missing });
        _game.SeedRecord(r => r.currentLevel = 2);
        _game.World.WallClock.Set(At("2026-03-10 12:00"));
        _game.StartGameScene();
        _game.Host.Step(2);
        // Two trips are needed to prove the warning is not repeated. The second leaves with the
        // clock at 12 March and jumps to 11 April, so it has due reminders of its own.
        for (int trip = 0; trip < 2; trip++)
        {
            _game.World.SetApplicationPaused(true);
            _game.World.WallClock.Set(At("2026-03-12 12:30").AddDays(trip * 30));
            _game.Host.Step(3);
            _game.World.SetApplicationPaused(false);
            _game.Host.Step(3);
        }
        Settle();
        Assert.Empty(_bus.Notified);
        Assert.Equal(1, _bus.Probes);
        var said = Assert.Single(Warnings());
        Assert.Equal($"the desktop has no notification service ({missing}); reminders are not shown", said);
        Assert.Empty(_game.Errors);
        Assert.Equal("[]", File.ReadAllText(SchedulePath));
        Assert.True(_game.Record.currentLevel == 2 && EngineObject.FindObjectOfType<LevelStartUI>() is not null);
    }

    [Fact]
    public void A_service_that_refuses_a_reminder_is_said_once()
    {
        UseDesktop(new FakeNotificationBus { NotifyFails = "org.freedesktop.DBus.Error.ServiceUnknown" });
        LocalNotifications.Schedule(new ScheduledNotification("channel_id", "a", "b", "icon_0", "icon_1", At("2026-03-10 12:00")));
        // Two reminders are due and both are refused, so the single warning below shows that the
        // second failure stays quiet. Neither remains pending, so a refused reminder is not tried
        // again.
        LocalNotifications.Schedule(new ScheduledNotification("channel_id", "c", "d", "icon_0", "icon_1", At("2026-03-10 12:05")));
        LocalNotifications.ShowDue(At("2026-03-10 13:00"));
        Settle();
        Assert.Equal(["the desktop's notification service did not show a reminder (org.freedesktop.DBus.Error.ServiceUnknown)"], Warnings());
        Assert.Equal(0, LocalNotifications.Displayed);
        Assert.Empty(LocalNotifications.Pending);
    }

    [Fact]
    public async Task The_session_bus_client_says_why_it_has_no_service_without_a_bus()
    {
        using var none = new FreedesktopNotificationBus(address: null);
        Assert.Equal("no session bus", await none.ProbeAsync());
        var socket = Path.Combine(_game.DataDir, "no-bus-here");
        // Nothing listens at this path, so connecting fails; the probe must return that failure as
        // text instead of throwing.
        using var gone = new FreedesktopNotificationBus($"unix:path={socket}");
        var why = await gone.ProbeAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith("the session bus could not be reached: ", why);
        // The markup a service may read in a body stays plain text.
        Assert.Equal("1 &lt; 2 &amp;&amp; 3 &gt; 2", DesktopNotifications.EscapeMarkup("1 < 2 && 3 > 2"));
    }

    /// <summary>
    /// The first entry has no ShownId and so was still pending; the other two were on the desktop
    /// under ids 17 and 18.
    /// </summary>
    private const string LeftWhileAway = """
        [{"ChannelId":"channel_id","Title":"t1","Text":"x1","SmallIcon":"icon_0","LargeIcon":"icon_1","FireTime":"2026-03-11T12:00:00"},
         {"ChannelId":"channel_id","Title":"t2","Text":"x2","SmallIcon":"icon_0","LargeIcon":"icon_1","FireTime":"2026-03-10T12:00:00","ShownId":17},
         {"ChannelId":"channel_id","Title":"t3","Text":"x3","SmallIcon":"icon_0","LargeIcon":"icon_1","FireTime":"2026-03-10T13:00:00","ShownId":18}]
        """;

    [Fact]
    public void The_schedule_of_a_run_that_ended_while_away_is_cancelled_at_the_next_start()
    {
        _game.SeedRecord(r => r.currentLevel = 2);
        File.WriteAllText(SchedulePath, LeftWhileAway);
        // The bytes of the player's save are kept to prove that cleaning up the schedule leaves
        // that file untouched.
        var save = File.ReadAllBytes(SavePath);
        _game.StartGameScene();
        _game.Host.Step(2);
        Settle();
        // Only entries with a ShownId lead to close calls. The pending one is dropped without
        // being shown.
        Assert.Equal([17u, 18u], _bus.Closed);
        Assert.Empty(_bus.Notified);
        Assert.Empty(LocalNotifications.Pending);
        Assert.Equal(0, LocalNotifications.Displayed);
        Assert.Equal("[]", File.ReadAllText(SchedulePath));
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        // Once a run: the next level's load takes nothing back.
        _game.World.Scenes.LoadScene(GameBoot.GameScene);
        _game.Host.Step(2);
        Settle();
        Assert.Equal(2, _bus.Closed.Count);
        Assert.Empty(Warnings());
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Each row pairs a file's content with the fault expected in the warning: wrong root, cut-off
    /// JSON, or a bad field. Entries are numbered from 0, so the numeric Title in the second one is
    /// reported as reminder 1.
    /// </summary>
    [Theory]
    [InlineData("{\"reminders\": []}", "the schedule is not a list of reminders")]
    [InlineData("[{\"Title\":\"t\",\"FireTime\":\"2026-03-11T12:00:00\",", "not valid JSON")]
    [InlineData("[{\"Title\":\"t\",\"FireTime\":\"tomorrow\"}]", "reminder 0: FireTime is not a date and time")]
    [InlineData("[{\"Title\":\"t\",\"FireTime\":\"2026-03-11T12:00:00\"},{\"Title\":5,\"FireTime\":\"2026-03-11T12:00:00\"}]", "reminder 1: Title is not a text")]
    [InlineData("[{\"Title\":\"t\",\"FireTime\":\"2026-03-11T12:00:00\",\"ShownId\":-3}]", "reminder 0: ShownId is not a notification id")]
    [InlineData("[7]", "reminder 0 is not an object")]
    public void A_damaged_schedule_is_said_with_its_field_and_ignored(string file, string fault)
    {
        _game.SeedRecord(r => r.currentLevel = 2);
        File.WriteAllText(SchedulePath, file);
        var save = File.ReadAllBytes(SavePath);
        // The file must be in place before this start, because the schedule is read back only once
        // in a run.
        _game.StartGameScene();
        _game.Host.Step(2);
        Settle();
        var said = Assert.Single(Warnings());
        Assert.StartsWith($"{SchedulePath}: ", said);
        Assert.Contains(fault, said);
        Assert.EndsWith("; the schedule left by the last run is ignored", said);
        Assert.Empty(_bus.Closed);
        // An unreadable schedule is left exactly as found, not emptied to a bare list as a good
        // one is.
        Assert.Equal(file, File.ReadAllText(SchedulePath));
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Empty(_game.Errors);
        Assert.Equal(2, _game.Record.currentLevel);
        // The next trip away writes a good schedule over it.
        _game.World.SetApplicationPaused(true);
        // Pausing schedules the full set despite the earlier fault, and the file no longer holds
        // the damaged content.
        Assert.Equal(7 + 4 + 12, LocalNotifications.Pending.Count);
        Assert.DoesNotContain(fault, File.ReadAllText(SchedulePath));
    }
}
