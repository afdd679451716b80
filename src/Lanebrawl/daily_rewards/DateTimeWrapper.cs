using System.Globalization;
using System.Text;
using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// A calendar date whose year and month may be left open: month 0 is the current month and year 0 the
/// current year, so an event that starts on one recurs every month (or every year). <see cref="day"/>
/// counts from 0, the first of the month.
/// </summary>
public struct DateTimeWrapper : IEquatable<DateTimeWrapper>
{
    public int day;
    public int month;
    public int year;

    // Kept for the text only; never part of the value.
    [NonSerialized] private StringBuilder? _text;

    public DateTimeWrapper(int _day, int _month, int _year)
    {
        day = _day;
        month = _month;
        year = _year;
        _text = null;
    }

    public DateTimeWrapper(DateTime date) : this(date.Day - 1, date.Month, date.Year) { }

    public readonly int Day => day + 1;
    public readonly int Month => month;
    public readonly int Year => year;

    /// <summary>True when the month or the year is left open.</summary>
    public readonly bool Recurs => month == 0 || year == 0;

    /// <summary>
    /// Midnight of the date, the open month and year taken from <paramref name="reference"/>. A day past the
    /// end of a shorter month (a 31st in April) stands on the month's last day; <paramref name="clamped"/> says so.
    /// </summary>
    public readonly DateTime ToDateTime(DateTime reference, out bool clamped)
    {
        int y = year == 0 ? reference.Year : year;
        int m = month == 0 ? reference.Month : month;
        int last = DateTime.DaysInMonth(y, m);
        clamped = day + 1 > last;
        return new DateTime(y, m, Math.Clamp(day + 1, 1, last), 0, 0, 0, DateTimeKind.Local);
    }

    public readonly DateTime ToDateTime(DateTime reference) => ToDateTime(reference, out _);

    /// <summary>The date as of today on the game's wall clock.</summary>
    public static explicit operator DateTime(DateTimeWrapper w) => w.ToDateTime(World.Current.WallClock.Today);

    public override string ToString()
    {
        _text ??= new StringBuilder(10);
        _text.Clear();
        _text.Append((day + 1).ToString(CultureInfo.InvariantCulture)).Append('/')
            .Append(month.ToString(CultureInfo.InvariantCulture)).Append('/')
            .Append(year.ToString(CultureInfo.InvariantCulture));
        return _text.ToString();
    }

    public readonly bool Equals(DateTimeWrapper other) => day == other.day && month == other.month && year == other.year;

    public override readonly bool Equals(object? obj) => obj is DateTimeWrapper other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(day, month, year);

    public static bool operator ==(DateTimeWrapper a, DateTimeWrapper b) => a.Equals(b);

    public static bool operator !=(DateTimeWrapper a, DateTimeWrapper b) => !a.Equals(b);
}
