using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// One dated reward event of the calendar: its name (the start of every preference key it writes), its
/// first day, and one reward a day (a second, special one a day for the double-row layout). It lasts as
/// many days as it has rewards.
/// </summary>
public sealed class DailyRewardData : DataAsset, IContentValidator
{
    public string eventName = "";
    public DateTimeWrapper eventDateStart;
    public bool NotifyEventStart;
    public Sprite? panelButtonSprite;
    public RewardData[] rewardsData = [];
    public RewardData[] doubleRewardsData = [];
    [SerializeField] private ResourceData[] resourcesData = [];

    [NonSerialized] private CalendarKeys? _keys;
    [NonSerialized] private int _notedMonth;

    public int EventDaysDuration => rewardsData.Length;

    /// <summary>The event's preference keys, for every day it can show (a whole month at least).</summary>
    public CalendarKeys Keys => _keys ??= new CalendarKeys(eventName, Math.Max(31, Math.Max(rewardsData.Length, doubleRewardsData.Length)));

    public void LoadResources()
    {
        Fill(rewardsData);
        Fill(doubleRewardsData);
    }

    private void Fill(RewardData[] rewards)
    {
        foreach (var r in rewards)
            r.resourceData = (uint)r.type < (uint)resourcesData.Length ? resourcesData[(int)r.type] : null;
    }

    /// <summary>
    /// The first day of the run that today belongs to. A recurring event that began last month (or last
    /// year) and is still running is in that run, not in the one that starts later this month.
    /// </summary>
    public DateTime RunStart(DateTime today, out bool clamped)
    {
        today = today.Date;
        var current = eventDateStart.ToDateTime(today, out clamped);
        if (!eventDateStart.Recurs || current <= today) return current;
        var previous = eventDateStart.ToDateTime(eventDateStart.month == 0 ? today.AddMonths(-1) : today.AddYears(-1), out bool previousClamped);
        if (today <= previous.AddDays(EventDaysDuration - 1))
        {
            clamped = previousClamped;
            return previous;
        }
        return current;
    }

    public DateTime RunStart(DateTime today) => RunStart(today, out _);

    /// <summary>Says once a month that the authored day does not exist in that month and the run starts on its last day.</summary>
    internal void NoteClamped(DateTime start)
    {
        int month = start.Year * 12 + start.Month;
        if (_notedMonth == month) return;
        _notedMonth = month;
        Log.Warning($"calendar: {assetPath}: eventDateStart.day {eventDateStart.Day} is past the end of {start.ToString("MMMM yyyy", CultureInfo.InvariantCulture)}; the event starts on the {start.Day}th");
    }

    public void Validate(ContentErrors errors)
    {
        if (string.IsNullOrWhiteSpace(eventName)) errors.Add(nameof(eventName), "is empty: every claim of the event is kept under it");
        var d = eventDateStart;
        if (d.day is < 0 or > 30) errors.Add($"{nameof(eventDateStart)}.day", $"counts from 0 to 30, found {d.day}");
        if (d.month is < 0 or > 12) errors.Add($"{nameof(eventDateStart)}.month", $"is 1 to 12, or 0 for every month, found {d.month}");
        if (d.year is < 0 or > 9998) errors.Add($"{nameof(eventDateStart)}.year", $"is a year, or 0 for every year, found {d.year}");
        else if (d.day is >= 0 and <= 30 && d.month is >= 1 and <= 12 && d.year != 0 && d.day + 1 > DateTime.DaysInMonth(d.year, d.month))
            errors.Add($"{nameof(eventDateStart)}.day", $"day {d.day + 1} does not exist in {d.month}/{d.year}");
        if (rewardsData.Length == 0) errors.Add(nameof(rewardsData), "is empty: the event would last no day");
        Rewards(errors, nameof(rewardsData), rewardsData);
        Rewards(errors, nameof(doubleRewardsData), doubleRewardsData);
    }

    private void Rewards(ContentErrors errors, string field, RewardData[] rewards)
    {
        for (int i = 0; i < rewards.Length; i++)
        {
            errors.AtLeast($"{field}[{i}].{nameof(RewardData.rewardQuantity)}", rewards[i].rewardQuantity, 0);
            if ((int)rewards[i].type >= resourcesData.Length || resourcesData[(int)rewards[i].type] is null)
                errors.Add($"{field}[{i}].{nameof(RewardData.type)}", $"{rewards[i].type} has no entry in {nameof(resourcesData)}");
        }
    }
}
