using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// The double-row layout: one row a day with a normal reward claimed for free and a special one claimed
/// by a video, today and on every missed day. An event without a special reward for every day it
/// shows is refused with a line in the log.
/// </summary>
public sealed class UIDailyDoubleRowPanel : UIDailyPanel
{
    [SerializeField] private List<UIDoubleRowReward> doubleRowRewards = new();

    public IReadOnlyList<UIDoubleRowReward> Rows => doubleRowRewards;

    public override void ResetPanel()
    {
        foreach (var row in doubleRowRewards) row.gameObject.SetActive(false);
    }

    public override void CheckPool(int rewardLenght) => Grow(doubleRowRewards, rewardLenght);

    protected override bool CanShow(DailyRewardData e, int count)
    {
        if (e.doubleRewardsData.Length >= count) return true;
        Log.Warning($"calendar: {e.assetPath}: doubleRewardsData holds {e.doubleRewardsData.Length} days, fewer than the {count} shown; the event is not shown");
        return false;
    }

    public override void InitReward(int day, TimeSpan currentDate)
    {
        if (day >= doubleRowRewards.Count) return;
        var e = CurrentEventData;
        int t = (int)currentDate.TotalDays;
        var row = doubleRowRewards[day];
        row.Init(day + 1, e.eventName, e.rewardsData[day], e.doubleRewardsData[day], day <= t, day < t, e.Keys);
        if (t >= day) row.SetAsCurrentDayReward(day != t);
        if (row.Connected) return;
        row.Connected = true;
        row.OnClaim += BroadcastClaimEvent;
        row.OnWatchAD += BroadcastWatchADEvent;
    }

    /// <summary>The reward's own key: the row's normal reward ends in _0, its special one in _1.</summary>
    private string KeyOf(int day, UIDoubleRowReward row) =>
        row.IsNormal(row.currentClaimedReward) ? CurrentEventData.Keys.NormalCompleted(day + 1) : CurrentEventData.Keys.SpecialCompleted(day + 1);

    public override void BroadcastClaimEvent(int day, string reward, int quantity)
    {
        if (!IsOpenDay(day) || day >= doubleRowRewards.Count) return;
        var row = doubleRowRewards[day];
        // Only the normal reward is claimed for free.
        if (!row.IsNormal(row.currentClaimedReward) || row.currentClaimedReward?.CurrentRewardData is not { } data) return;
        if (!PayOnce(KeyOf(day, row), data, CurrentEventData.Keys.Completed(day))) return;
        RecomputeHasNewReward();
        ShowNotice(data);
        row.currentClaimedReward.ToggleClaimStatus(true);
        RaiseClaimed(reward, quantity);
    }

    public override void WatchADComplete(int day)
    {
        if (!watchingReward) return;
        watchingReward = false;
        if (!IsOpenDay(day) || day >= doubleRowRewards.Count) return;
        var row = doubleRowRewards[day];
        if (row.currentClaimedReward is not { CurrentRewardData: { } data } pending) return;
        bool paid = PayOnce(KeyOf(day, row), data, CurrentEventData.Keys.Completed(day));
        pending.ToggleClaimStatus(true);
        if (!paid) return;
        RecomputeHasNewReward();
        ShowNotice(data);
        RaiseClaimed(data.ResourceName, data.rewardQuantity);
    }

    public override void WatchADFailed(int day)
    {
        if (!watchingReward) return;
        watchingReward = false;
        if (day < doubleRowRewards.Count) doubleRowRewards[day].currentClaimedReward?.ToggleClaimStatus(false);
        isEventLoaded = false;
    }
}
