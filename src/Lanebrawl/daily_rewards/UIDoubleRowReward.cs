/*
 * Shows one calendar day as two reward tiles and passes their presses on through a single pair of
 * events. Init fills both tiles from the stored claim keys and returns the row to its plain look;
 * SetAsCurrentDayReward then opens it, so it has to come second. A press in either tile first
 * records that tile in currentClaimedReward and then raises the row's event, which itself doesn't
 * say which tile was pressed.
 */
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// A day of the double-row layout: a normal reward, always free, and a special one, always for a
/// video, on today and on every missed day. Each keeps its own claim key.
/// </summary>
public sealed class UIDoubleRowReward : CachedReferences
{
    [SerializeField] private UIRewardVertical? normalReward;
    [SerializeField] private UIRewardVertical? specialReward;
    [SerializeField] private UIText? lblDays;
    [SerializeField] private Color claimedColor = Color.White;
    [SerializeField] private Color unclaimedColor = Color.Gray;
    [SerializeField] private Color normalColor = Color.Gray;
    [SerializeField] private UIImage? imgSeparatorUp;
    [SerializeField] private UIImage? imgSeparatorDown;
    [SerializeField] private UIImage? imgDay;
    [SerializeField] private GameObject? imgToday;

    private bool _forwarding;

    /// <summary>
    /// Set by a watch press as well as a claim, so a non-null value doesn't prove that anything was
    /// paid. Init clears it.
    /// </summary>
    public UIRewardVertical? currentClaimedReward { get; private set; }

    public UIRewardVertical? NormalReward => normalReward;

    public UIRewardVertical? SpecialReward => specialReward;

    public UIImage? SeparatorUp => imgSeparatorUp;

    public UIImage? SeparatorDown => imgSeparatorDown;

    public Color ClaimedColor => claimedColor;

    public Color UnclaimedColor => unclaimedColor;

    /// <summary>Day index from 0, the reward's name, its quantity.</summary>
    public event Action<int, string, int>? OnClaim;

    public event Action<int, string, int>? OnWatchAD;

    internal bool Connected { get; set; }

    public UIRewardVertical? GetClaimedReward() => currentClaimedReward;

    /// <summary>
    /// Here n counts from 1, as the normal and special keys do, while the events carry an index
    /// from 0: the seventh day has n = 7 and index 6.
    /// </summary>
    public void Init(int n, string eventName, RewardData normal, RewardData special, bool upper, bool lower, CalendarKeys keys)
    {
        if (imgSeparatorUp is not null) imgSeparatorUp.color = upper ? claimedColor : unclaimedColor;
        if (imgSeparatorDown is not null) imgSeparatorDown.color = lower ? claimedColor : unclaimedColor;
        Forward();
        normalReward?.Init(n, normal, PlayerPrefs.HasKey(keys.NormalCompleted(n)));
        specialReward?.Init(n, special, PlayerPrefs.HasKey(keys.SpecialCompleted(n)));
        if (lblDays is not null) lblDays.SetText($"Day {n}");
        currentClaimedReward = null;
        gameObject.SetActive(true);
        if (imgDay is not null) imgDay.color = normalColor;
        if (imgToday is not null) imgToday.transform.localScale = Vector3.Zero;
    }

    public void SetAsCurrentDayReward(bool isLeftover)
    {
        // The arguments are fixed because they choose the kind of offer, free or video; isLeftover
        // decides only whether the today mark shows.
        normalReward?.SetAsCurrentDayReward(false);
        specialReward?.SetAsCurrentDayReward(true);
        if (imgDay is not null) imgDay.color = claimedColor;
        if (imgToday is not null) imgToday.transform.localScale = isLeftover ? Vector3.Zero : Vector3.One;
    }

    /// <summary>Whether a reward of this row is the normal one (its key ends in _0) or the special one (_1).</summary>
    public bool IsNormal(UIRewardVertical? reward) => reward is not null && reward == normalReward;

    /// <summary>
    /// Runs on each Init but subscribes once. Without the flag, a row set up twice would raise its
    /// event twice for one press.
    /// </summary>
    private void Forward()
    {
        if (_forwarding) return;
        _forwarding = true;
        if (normalReward is not null) Listen(normalReward);
        if (specialReward is not null) Listen(specialReward);
    }

    private void Listen(UIRewardVertical reward)
    {
        reward.OnClaim += (d, r, q) =>
        {
            // Must precede the event, so that a handler can read which tile was pressed.
            currentClaimedReward = reward;
            OnClaim?.Invoke(d, r, q);
        };
        reward.OnWatchAD += (d, r, q) =>
        {
            currentClaimedReward = reward;
            OnWatchAD?.Invoke(d, r, q);
        };
    }
}
