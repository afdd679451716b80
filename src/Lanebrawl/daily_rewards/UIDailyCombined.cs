/*
 * Spreads an event's days over chest tiles and rows already placed in the panel, and handles the
 * claims made on them. CanShow counts whether the days fit, InitReward puts each day on the first
 * free item, and TilesReady puts the items in day order. A claim or a finished video pays through
 * PayOnce under the day's Completed key, and the notice and claimed event follow only when that
 * returns true. Day parameters count from 0, while EventDay and the row lookups count from 1.
 */
using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// The combined layout: chest days stand as tiles of their own, the other days three to a row, in
/// the order of the days. It shows only what was placed for it: an event that needs more rows or chest
/// tiles is refused with a line in the log.
/// </summary>
public sealed class UIDailyCombined : UIDailyPanel
{
    [SerializeField] private List<UIMultipleGridReward> gridRewards = new();

    public IReadOnlyList<UIMultipleGridReward> GridRows => gridRewards;

    public override void ResetPanel()
    {
        foreach (var row in gridRewards) row.ResetRow();
        base.ResetPanel();
    }

    // The rows and chest tiles are the placed ones.
    public override void CheckPool(int rewardLenght) { }

    /// <summary>
    /// Row places are summed over the rows: seven days with one chest need one chest tile and six
    /// places, so two rows of three are enough.
    /// </summary>
    protected override bool CanShow(DailyRewardData e, int count)
    {
        int chests = 0, others = 0;
        for (int d = 0; d < count; d++)
        {
            if (e.rewardsData[d].unlockType == UnlockType.Chest) chests++;
            else others++;
        }
        int rows = 0;
        foreach (var row in gridRewards) rows += row.Count;
        if (chests <= rewardsPool.Count && others <= rows) return true;
        Log.Warning($"calendar: {e.assetPath}: rewardsData needs {chests} chest tiles and {others} row places, but {gameObject.name} has {rewardsPool.Count} and {rows}; the event is not shown");
        return false;
    }

    private UIMultipleGridReward? GetFreeGridReward()
    {
        foreach (var row in gridRewards)
            if (row.IsFree) return row;
        return null;
    }

    /// <summary>
    /// An inactive object marks a free tile, so a tile must be active before the next chest day is
    /// placed or both days would get the same one.
    /// </summary>
    private UIReward? GetFreeReward()
    {
        foreach (var tile in rewardsPool)
            if (!tile.gameObject.activeSelf) return tile;
        return null;
    }

    public override void InitReward(int day, TimeSpan currentDate)
    {
        var e = CurrentEventData;
        var data = e.rewardsData[day];
        // Whole days since the run began. With t = 2, days 0 and 1 are passed true as earlier
        // days, day 2 false as today, and day 3 is left unmarked.
        int t = (int)currentDate.TotalDays;
        bool claimed = PlayerPrefs.HasKey(e.Keys.Completed(day));
        if (data.unlockType == UnlockType.Chest)
        {
            if (GetFreeReward() is not { } tile) return;
            tile.Init(day + 1, data, claimed);
            if (t >= day) tile.SetAsCurrentDayReward(day != t);
            Connect(tile);
            return;
        }
        if (GetFreeGridReward() is not { } row) return;
        row.Init(day, data, claimed);
        if (t >= day) row.SetAsCurrentDayReward(day, day != t);
        // Rows are reused, and subscribing again would broadcast one claim twice.
        if (row.Connected) return;
        row.Connected = true;
        row.OnClaim += BroadcastClaimEvent;
        row.OnWatchAD += BroadcastWatchADEvent;
    }

    /// <summary>Rows and chest tiles stand in the order of their first day.</summary>
    protected override void TilesReady(int count)
    {
        int place = 0;
        for (int day = 0; day < count; day++)
        {
            var item = ItemOf(day);
            // A row comes up once for each of its days. Its first day moves it to place 0, say,
            // and place becomes 1; on its second day index 0 is below 1, so it stays put.
            if (item is null || item.transform.GetSiblingIndex() < place) continue;
            item.transform.SetSiblingIndex(place++);
        }
    }

    private CachedReferences? ItemOf(int day)
    {
        foreach (var tile in rewardsPool)
            if (tile.gameObject.activeSelf && tile.EventDay == day + 1) return tile;
        foreach (var row in gridRewards)
            if (row.gameObject.activeSelf && row[day + 1] is not null) return row;
        return null;
    }

    private UIReward? GetRewardByDay(int day)
    {
        foreach (var tile in rewardsPool)
            if (tile.gameObject.activeSelf && tile.EventDay == day + 1) return tile;
        return null;
    }

    private UIReward? GetGridRewardByDay(int day)
    {
        foreach (var row in gridRewards)
            if (row[day + 1] is { } element) return element;
        return null;
    }

    /// <summary>
    /// Null when no item holds the day, so callers must allow for it.
    /// </summary>
    private UIReward? TileOf(int day) =>
        CurrentEventData.rewardsData[day].unlockType == UnlockType.Chest ? GetRewardByDay(day) : GetGridRewardByDay(day);

    public override void BroadcastClaimEvent(int day, string reward, int quantity)
    {
        if (!IsOpenDay(day)) return;
        var data = CurrentEventData.rewardsData[day];
        if (!PayOnce(CurrentEventData.Keys.Completed(day), data)) return;
        RecomputeHasNewReward();
        ShowNotice(data);
        SendReward(day);
    }

    public override void WatchADComplete(int day)
    {
        if (!watchingReward) return;
        // Cleared before the other checks, so a repeated callback for the same video stops at the
        // guard above.
        watchingReward = false;
        if (!IsOpenDay(day)) return;
        var data = CurrentEventData.rewardsData[day];
        bool paid = PayOnce(CurrentEventData.Keys.Completed(day), data);
        // Marked claimed even when PayOnce returns false; only the notice and the event depend on
        // payment.
        TileOf(day)?.ToggleClaimStatus(true);
        if (!paid) return;
        RecomputeHasNewReward();
        ShowNotice(data);
        SendReward(day);
    }

    private void SendReward(int day)
    {
        if (TileOf(day) is not { } tile || tile.CurrentRewardData is not { } data) return;
        tile.ToggleClaimStatus(true);
        RaiseClaimed(data.ResourceName, data.rewardQuantity);
    }

    public override void WatchADFailed(int day)
    {
        if (!watchingReward) return;
        watchingReward = false;
        if (IsOpenDay(day)) TileOf(day)?.ToggleClaimStatus(false);
        isEventLoaded = false;
    }

    public override IEnumerator ScrollHack()
    {
        yield return null;
        // The unsigned cast also rejects a negative index, since -1 becomes the largest uint.
        if ((uint)currentEventIndex >= (uint)Events.Count) yield break;
        var keys = CurrentEventData.Keys;
        // Starting best below zero lets an item at position 0 count; with nothing left to claim, y
        // stays 0.
        float y = 0f, best = -1f;
        foreach (var tile in rewardsPool)
        {
            if (!tile.gameObject.activeSelf || tile.IsBlocked || PlayerPrefs.HasKey(keys.Completed(tile.EventDay - 1))) continue;
            Take(tile.CachedRectTransform?.anchoredPosition.Y ?? 0f, ref y, ref best);
        }
        foreach (var row in gridRewards)
        {
            if (!row.gameObject.activeSelf) continue;
            for (int i = 0; i < row.Count; i++)
            {
                var g = row.GetGridElement(i);
                if (!g.gameObject.activeSelf || g.IsBlocked || PlayerPrefs.HasKey(keys.Completed(g.EventDay - 1))) continue;
                Take(row.CachedRectTransform?.anchoredPosition.Y ?? 0f, ref y, ref best);
                // All places of a row share its position, so one unclaimed day is enough.
                break;
            }
        }
        ScrollTo(y);
    }

    /// <summary>
    /// Keeps the position farthest from 0, and the earlier one on a tie: -120, -480, -300 leaves y
    /// at -480 and best at 480.
    /// </summary>
    private static void Take(float p, ref float y, ref float best)
    {
        if (MathF.Abs(p) <= best) return;
        best = MathF.Abs(p);
        y = p;
    }
}
