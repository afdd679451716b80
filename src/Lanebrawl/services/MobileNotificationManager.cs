using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// Schedules the reminders when the game goes to the background and cancels them all when it returns.
/// A reminder due in the night (2 to 5 o'clock) comes in the 6 o'clock hour instead.
/// </summary>
public sealed class MobileNotificationManager : Component
{
    public enum NotificationType { sixHours, twelveHours, daily, weekly, monthly }

    [Serializable]
    public sealed class NotificationText
    {
        public string notificationTitle = "";
        public string notificationText = "";
    }

    public const string ChannelId = "channel_id";

    private static readonly WorldLocal<MobileNotificationManager?> InstanceLocal = new();
    public static MobileNotificationManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }

    public NotificationText[] notificationsText =
    [
        new() { notificationTitle = "Get back here and let's see what you got! \U0001F60E", notificationText = "\U0001F94A Ready for some Punch training?" },
        new() { notificationTitle = "Grab those gloves and start punching! \U0001F94A", notificationText = "\U0001F4AA Think you're strong enough?!" },
    ];

    public NotificationType[] notifications = [];

    private bool _channelRegistered;
    private readonly Random _random = new();

    protected override void Awake() => instance = this;

    protected override void Update()
    {
        if (!_channelRegistered)
        {
            LocalNotifications.RegisterChannel(ChannelId, "Default Channel", "Generic notifications", 4);
            _channelRegistered = true;
        }
        if (gameObject.world.IsPaused) LocalNotifications.ShowDue(gameObject.world.WallClock.Now);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ScheduleAll(gameObject.world.WallClock.Now);
        else
        {
            LocalNotifications.CancelAllScheduled();
            LocalNotifications.CancelAllDisplayed();
        }
    }

    /// <summary>The delays of one schedule entry.</summary>
    public static IEnumerable<TimeSpan> Delays(NotificationType type) => type switch
    {
        NotificationType.sixHours => [TimeSpan.FromHours(6)],
        NotificationType.twelveHours => [TimeSpan.FromHours(12)],
        NotificationType.daily => Enumerable.Range(1, 7).Select(d => TimeSpan.FromDays(d)),
        NotificationType.weekly => Enumerable.Range(1, 4).Select(w => TimeSpan.FromDays(7 * w)),
        NotificationType.monthly => Enumerable.Range(1, 12).Select(m => TimeSpan.FromDays(30 * m)),
        _ => [],
    };

    /// <summary>The fire time of a delay from now, moved out of the night into the 6 o'clock hour; none past the calendar's end.</summary>
    public static DateTime? FireTime(DateTime now, TimeSpan delay)
    {
        if (delay > DateTime.MaxValue - now) return null;
        var fire = now + delay;
        if (fire.Hour is >= 2 and <= 5)
        {
            var moved = TimeSpan.FromHours(6 - fire.Hour);
            if (moved > DateTime.MaxValue - fire) return null;
            fire += moved;
        }
        return fire;
    }

    private void ScheduleAll(DateTime now)
    {
        foreach (var type in notifications)
        {
            var times = new List<DateTime>();
            bool overflow = false;
            foreach (var delay in Delays(type))
            {
                if (FireTime(now, delay) is { } fire) times.Add(fire);
                else { overflow = true; break; }
            }
            // A date past the calendar's end schedules nothing for that entry; the others go on.
            if (overflow) continue;
            foreach (var fire in times) Send(fire);
        }
    }

    private void Send(DateTime fire)
    {
        if (notificationsText.Length == 0) return;
        var pair = notificationsText[_random.Next(notificationsText.Length)];
        LocalNotifications.Schedule(new ScheduledNotification(ChannelId, pair.notificationTitle, pair.notificationText, "icon_0", "icon_1", fire));
    }

    /// <summary>Schedules as going to the background would, at a given time.</summary>
    internal void ScheduleAt(DateTime now) => ScheduleAll(now);
}
