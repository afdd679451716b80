using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// The countdown text of a calendar label: "LAST DAY!" on an event's last day, the time to midnight once
/// today's reward is claimed (or to the first day, before the event begins), else the label's word for
/// a reward waiting. What the label says is worked out again only when a claim or the day changes, and
/// its texts come from a table built once, so a frame allocates nothing, a second's tick included.
/// </summary>
public sealed class CalendarCountdown(string waiting)
{
    public const string LastDay = "LAST DAY!";
    private const int SecondsPerDay = 86400;

    private static string[]? _clock;
    private static readonly Dictionary<long, string> DaysTexts = new();

    private long _shownSeconds = long.MinValue;
    private int _shownMode = -1;
    private int _version = -1;
    private DateTime _day;
    private UIDailyPanel? _panel;
    private int _index = int.MinValue;
    private bool _claimed, _ahead;

    public void Show(UIText label, UIDailyPanel panel, int eventIndex)
    {
        var today = World.Current.WallClock.Today;
        if (_version != UIDailyPanel.ClaimsVersion || today != _day || panel != _panel || eventIndex != _index)
        {
            _version = UIDailyPanel.ClaimsVersion;
            _day = today;
            _panel = panel;
            _index = eventIndex;
            _claimed = panel.IsCurrentRewardClaimed(eventIndex);
            _ahead = panel.IsAhead(eventIndex);
        }
        var left = panel.GetTimeLeftFromEvent(eventIndex, out bool isLastDay);
        int mode = isLastDay ? 0 : _claimed || _ahead ? 1 : 2;
        long seconds = mode == 1 ? (long)Math.Max(0, Math.Floor(left.TotalSeconds)) : 0;
        if (mode == _shownMode && seconds == _shownSeconds) return;
        _shownMode = mode;
        _shownSeconds = seconds;
        label.text = mode switch
        {
            0 => LastDay,
            1 => Format(seconds),
            _ => waiting,
        };
    }

    /// <summary>hh:mm:ss within a day; further off, the whole days left.</summary>
    public static string Format(long seconds)
    {
        if (seconds >= SecondsPerDay)
        {
            long days = seconds / SecondsPerDay;
            if (!DaysTexts.TryGetValue(days, out var text))
            {
                if (DaysTexts.Count > 1024) DaysTexts.Clear();
                text = days.ToString(CultureInfo.InvariantCulture) + (days == 1 ? " DAY" : " DAYS");
                DaysTexts[days] = text;
            }
            return text;
        }
        return Clock()[Math.Max(0, seconds)];
    }

    private static string[] Clock()
    {
        if (_clock is not null) return _clock;
        var table = new string[SecondsPerDay];
        for (int s = 0; s < SecondsPerDay; s++)
            table[s] = TimeSpan.FromSeconds(s).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        return _clock = table;
    }
}
