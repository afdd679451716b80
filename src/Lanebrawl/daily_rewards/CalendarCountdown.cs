using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>
/// The countdown text of a calendar label: "LAST DAY!" on an event's last day, the time to midnight once
/// today's reward is claimed (or to the first day, before the event begins), else the label's word for
/// a reward waiting. The text is rebuilt only when what it says changes, so a frame costs nothing.
/// </summary>
public sealed class CalendarCountdown(string waiting)
{
    public const string LastDay = "LAST DAY!";

    private long _shownSeconds = long.MinValue;
    private int _shownMode = -1;

    public void Show(UIText label, UIDailyPanel panel, int eventIndex)
    {
        var left = panel.GetTimeLeftFromEvent(eventIndex, out bool isLastDay);
        int mode;
        if (isLastDay) mode = 0;
        else if (panel.IsCurrentRewardClaimed(eventIndex) || panel.IsAhead(eventIndex)) mode = 1;
        else mode = 2;
        long seconds = mode == 1 ? (long)Math.Max(0, Math.Floor(left.TotalSeconds)) : 0;
        if (mode == _shownMode && seconds == _shownSeconds) return;
        _shownMode = mode;
        _shownSeconds = seconds;
        label.text = mode switch
        {
            0 => LastDay,
            1 => Format(TimeSpan.FromSeconds(seconds)),
            _ => waiting,
        };
    }

    /// <summary>hh:mm:ss, with the whole days before it when more than one is left.</summary>
    public static string Format(TimeSpan left) =>
        left.TotalDays >= 1
            ? ((int)left.TotalDays).ToString(CultureInfo.InvariantCulture) + "d " + left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture)
            : left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
}
