using System.Globalization;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// The preference keys of one event, built once so reading them every frame costs nothing. Every key
/// holds 255 and only its presence counts, but the run's start date, which is the date itself.
/// </summary>
public sealed class CalendarKeys
{
    public const int Present = 255;

    private readonly string[] _completed;
    private readonly string[] _normal;
    private readonly string[] _special;

    public CalendarKeys(string eventName, int days)
    {
        Started = eventName + "_Started";
        RunStart = eventName + "_RunStart";
        _completed = new string[Math.Max(0, days)];
        _normal = new string[_completed.Length];
        _special = new string[_completed.Length];
        for (int i = 0; i < _completed.Length; i++)
        {
            _completed[i] = DayCompleted(eventName, i);
            _normal[i] = DoubleCompleted(eventName, i + 1, 0);
            _special[i] = DoubleCompleted(eventName, i + 1, 1);
        }
    }

    /// <summary>The event's current run has begun and the claims belong to it.</summary>
    public string Started { get; }

    /// <summary>The first day of the run the claims belong to, as yyyyMMdd, so a new run of a recurring event is told apart.</summary>
    public string RunStart { get; }

    public int Days => _completed.Length;

    /// <summary>"{0}_Day{1}_Completed" of a day index from 0: the day's reward (or one of its two) was claimed.</summary>
    public string Completed(int dayIndex) => (uint)dayIndex < (uint)_completed.Length ? _completed[dayIndex] : DayCompleted(EventName, dayIndex);

    /// <summary>"{0}_Day_{1}_Completed_0" of a day number from 1: the double row's normal reward was claimed.</summary>
    public string NormalCompleted(int dayNumber) => (uint)(dayNumber - 1) < (uint)_normal.Length ? _normal[dayNumber - 1] : DoubleCompleted(EventName, dayNumber, 0);

    /// <summary>"{0}_Day_{1}_Completed_1" of a day number from 1: the double row's special reward was claimed.</summary>
    public string SpecialCompleted(int dayNumber) => (uint)(dayNumber - 1) < (uint)_special.Length ? _special[dayNumber - 1] : DoubleCompleted(EventName, dayNumber, 1);

    private string EventName => Started[..^"_Started".Length];

    public static string DayCompleted(string eventName, int dayIndex) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_Day{1}_Completed", eventName, dayIndex);

    public static string DoubleCompleted(string eventName, int dayNumber, int which) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_Day_{1}_Completed_{2}", eventName, dayNumber, which);

    public static int DateNumber(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;
}
