using System.Collections.Concurrent;
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// The countdown text of a calendar label: "LAST DAY!" on an event's last day, the time to midnight once
/// today's reward is claimed (or to the first day, before the event begins), else the label's word for
/// a reward waiting. What the label says is worked out again only when a claim or the day changes, and
/// the time is written into the label's own characters, so a frame allocates nothing, a second's tick included.
/// </summary>
public sealed class CalendarCountdown(string waiting)
{
    public const string LastDay = "LAST DAY!";
    private const int SecondsPerDay = 86400;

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
        if (mode == 1) Write(label, seconds);
        else label.text = mode == 0 ? LastDay : waiting;
    }

    /// <summary>hh:mm:ss within a day; further off, the whole days left.</summary>
    public static void Write(UIText label, long seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds >= SecondsPerDay)
        {
            long days = seconds / SecondsPerDay;
            label.SetText($"{days}{(days == 1 ? " DAY" : " DAYS")}");
            return;
        }
        long h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        label.SetText($"{h:00}:{m:00}:{s:00}");
    }
}
