using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// The calendar panel. It finds which authored events run and whether a new run began, shows an event's
/// days as tiles, lets today's reward be claimed for free and a missed day's for a video, and keeps every
/// claim as a preference key. A claim pays its gems in the step that writes its key, and only when the
/// key was not there yet, so no press, video or quit can pay a day twice or lose it.
/// </summary>
public class UIDailyPanel : CachedReferences, IStandingPanel
{
    public const string TodayText = "TODAY";

    [SerializeField] protected DailyRewardData[] eventData = [];
    [SerializeField] protected List<UIReward> rewardsPool = new();
    [SerializeField] protected Prefab? rewardTemplate;
    [SerializeField] protected GameObject? mainPanel;
    [SerializeField] protected GameObject? uiBlock;
    [SerializeField] protected UIButton?[] eventButton = [];
    [SerializeField] protected UIScrollView? scrollRect;
    [SerializeField] protected UIUnlockNotification? notificationPanel;
    [SerializeField] protected UIText? lblTime;
    [SerializeField] protected UIButton? closeButton;
    [SerializeField] protected bool useMonthLength;

    protected bool isEventLoaded;
    protected bool watchingReward;
    protected int currentEventIndex = -1;
    protected int watchedADDay;
    private UICanvasGroup? _group;
    private DateTime _seenDay;
    private readonly CalendarCountdown _countdown = new(TodayText);
    private Coroutine? _scroll;
    private bool _closing;
    private int _closeFrame;

    private static readonly WorldLocal<UIDailyPanel?> INSLocal = new();
    public static UIDailyPanel? INS { get => INSLocal.Value; private set => INSLocal.Value = value; }

    /// <summary>Moves on whenever a claim key or a run is written, so labels know to look again.</summary>
    private static readonly WorldLocal<int> ClaimsVersionLocal = new();
    public static int ClaimsVersion { get => ClaimsVersionLocal.Value; private set => ClaimsVersionLocal.Value = value; }

    public bool IsActive { get; private set; }

    public bool HasNewReward { get; protected set; }

    public bool IsEventLoaded => isEventLoaded;

    public int CurrentEventIndex => currentEventIndex;

    public UIUnlockNotification? Notification => notificationPanel;

    /// <summary>Reward name and quantity of every claim.</summary>
    public event Action<string, int>? OnRewardClaimed;

    /// <summary>Day index, reward name and quantity of every watch-to-claim press.</summary>
    public event Action<int, string, int>? OnRewardWatchAD;

    public DailyRewardData CurrentEventData => eventData[currentEventIndex];

    public IReadOnlyList<DailyRewardData> Events => eventData;

    public IReadOnlyList<UIReward> RewardsPool => rewardsPool;

    protected static DateTime Today => World.Current.WallClock.Today;

    protected static DateTime Now => World.Current.WallClock.Now;

    protected override void Awake()
    {
        INS = this;
        _group = GetComponent<UICanvasGroup>();
        closeButton?.onClick.AddListener(Close);
        Hide();
    }

    protected override void Start()
    {
        _seenDay = Today;
        SearchNewEvent();
    }

    protected override void OnEnable()
    {
        RV_Manager.OnRewardedVideoCompleted.SubscribeWhileEnabled(this, OnRewardCompleted);
        RV_Manager.OnRewardedVideoFailed.SubscribeWhileEnabled(this, OnRewardFailed);
    }

    protected override void OnDestroy()
    {
        if (INS == this) INS = null;
    }

    protected override void Update()
    {
        if (_closing && World.Current.Clock.frameCount > _closeFrame)
        {
            _closing = false;
            if (IsActive) TogglePanel(false);
        }
        var today = Today;
        if (today != _seenDay)
        {
            // Midnight (or a clock moved): runs may have begun or ended, and today is another tile.
            _seenDay = today;
            SearchNewEvent();
            if (isEventLoaded && !watchingReward)
            {
                isEventLoaded = false;
                InitEvent();
            }
        }
        if (IsActive && lblTime is not null) _countdown.Show(lblTime, this, currentEventIndex);
    }

    // ---- Runs of the events ----

    public virtual void SearchNewEvent()
    {
        HasNewReward = false;
        var today = Today;
        for (int i = 0; i < eventData.Length; i++)
        {
            var e = eventData[i];
            if (e is null) continue;
            var keys = e.Keys;
            var start = e.RunStart(today, out bool clamped);
            if (clamped) e.NoteClamped(start);
            int length = e.EventDaysDuration;
            var lastDay = start.AddDays(length - 1);
            int run = CalendarKeys.DateNumber(start);
            bool started = PlayerPrefs.HasKey(keys.Started);
            int storedRun = PlayerPrefs.GetInt(keys.RunStart, 0);
            // The clock stands before the run the claims belong to: keep them as they are.
            if (started && storedRun > run) continue;
            // A recurring event's next run began before the last one was seen to end: its claims are not this run's.
            if (started && storedRun != 0 && storedRun < run) started = false;
            if (!started)
            {
                if (!CheckExactDate(start) && lastDay < today) continue;
                PlayerPrefs.SetInt(keys.Started, CalendarKeys.Present);
                PlayerPrefs.SetInt(keys.RunStart, run);
                for (int d = 0; d < keys.Days; d++)
                {
                    PlayerPrefs.DeleteKey(keys.Completed(d));
                    PlayerPrefs.DeleteKey(keys.NormalCompleted(d + 1));
                    PlayerPrefs.DeleteKey(keys.SpecialCompleted(d + 1));
                }
                PlayerPrefs.Save();
            }
            else if (storedRun == 0)
            {
                PlayerPrefs.SetInt(keys.RunStart, run);
            }
            if (lastDay < today)
            {
                PlayerPrefs.DeleteKey(keys.Started);
                PlayerPrefs.DeleteKey(keys.RunStart);
                SetButton(i, false);
                continue;
            }
            int t = (today - start).Days;
            for (int d = 0; d < length && d <= t; d++)
            {
                if (PlayerPrefs.HasKey(keys.Completed(d))) continue;
                HasNewReward = true;
                break;
            }
            SetButton(i, true);
            e.LoadResources();
        }
        ClaimsVersion++;
    }

    private void SetButton(int eventIndex, bool shown)
    {
        if ((uint)eventIndex >= (uint)eventButton.Length || eventButton[eventIndex] is not { } button) return;
        button.gameObject.SetActive(shown);
        if (shown && (button.transform.Find("Icon")?.gameObject.GetComponent<UIImage>() ?? button.GetComponent<UIImage>()) is { } image && eventData[eventIndex].panelButtonSprite is { } sprite) image.sprite = sprite;
    }

    public virtual bool CheckExactDate(DateTime date)
    {
        var today = Today;
        return date.Year == today.Year && date.Month == today.Month && date.Day == today.Day;
    }

    /// <summary>Whole days from the event's run start to today: negative before it starts.</summary>
    protected int DayOfRun(DailyRewardData e) => (Today - e.RunStart(Today)).Days;

    /// <summary>Whether the event's run is still ahead of today.</summary>
    public bool IsAhead(int eventIndex) => (uint)eventIndex < (uint)eventData.Length && DayOfRun(eventData[eventIndex]) < 0;

    // ---- Setting an event up ----

    public virtual void ResetPanel()
    {
        foreach (var tile in rewardsPool) tile.gameObject.SetActive(false);
    }

    public virtual void CheckPool(int rewardLenght) => Grow(rewardsPool, rewardLenght);

    /// <summary>Adds copies of the template under the scroll view's content until the pool holds that many.</summary>
    protected void Grow<T>(List<T> pool, int count) where T : Component
    {
        var parent = scrollRect?.content?.transform ?? transform;
        while (pool.Count < count && rewardTemplate is not null)
        {
            var item = rewardTemplate.Instantiate(parent).GetComponent<T>();
            if (item is null)
            {
                Log.Warning($"calendar: {gameObject.name}: rewardTemplate {rewardTemplate.path} holds no {typeof(T).Name}");
                return;
            }
            pool.Add(item);
        }
    }

    /// <summary>How many days the event shows here: the month's days with <see cref="useMonthLength"/>, never more than it has rewards for.</summary>
    protected int DaysShown(DailyRewardData e)
    {
        if (!useMonthLength) return e.EventDaysDuration;
        int month = DateTime.DaysInMonth(Today.Year, Today.Month);
        if (month <= e.EventDaysDuration) return month;
        Log.Warning($"calendar: {e.assetPath}: rewardsData holds {e.EventDaysDuration} days, fewer than the {month} of this month; the panel shows {e.EventDaysDuration}");
        return e.EventDaysDuration;
    }

    /// <summary>Whether this layout can show that many days of the event; a layout that cannot says why in the log.</summary>
    protected virtual bool CanShow(DailyRewardData e, int count) => true;

    public virtual void InitEvent()
    {
        if (isEventLoaded || (uint)currentEventIndex >= (uint)eventData.Length) return;
        var e = CurrentEventData;
        var today = Today;
        var start = e.RunStart(today);
        ResetPanel();
        int count = DaysShown(e);
        if (!CanShow(e, count)) return;
        e.LoadResources();
        CheckPool(count);
        var t = today - start;
        for (int day = 0; day < count; day++) InitReward(day, t);
        TilesReady(count);
        if (today >= start.AddDays(e.EventDaysDuration))
        {
            OnEventEnd(currentEventIndex);
            return;
        }
        SetupNextDayNot(today.AddDays(1));
        isEventLoaded = true;
    }

    /// <summary>After every day's tile is set up: a layout may put them in order.</summary>
    protected virtual void TilesReady(int count) { }

    public virtual void InitReward(int day, TimeSpan currentDate)
    {
        if (day >= rewardsPool.Count) return;
        var e = CurrentEventData;
        int t = (int)currentDate.TotalDays;
        bool claimed = PlayerPrefs.HasKey(e.Keys.Completed(day));
        var tile = rewardsPool[day];
        tile.Init(day + 1, e.rewardsData[day], claimed);
        if (t >= day) tile.SetAsCurrentDayReward(day != t);
        Connect(tile);
    }

    protected void Connect(UIReward tile)
    {
        if (tile.Connected) return;
        tile.Connected = true;
        tile.OnClaim += BroadcastClaimEvent;
        tile.OnWatchAD += BroadcastWatchADEvent;
    }

    public virtual void SetupNextDayNot(DateTime nextDay) { }

    public virtual void InitPanel(int eventIndex)
    {
        if (eventIndex != currentEventIndex)
        {
            currentEventIndex = eventIndex;
            isEventLoaded = false;
        }
        InitEvent();
    }

    // ---- Showing ----

    public virtual void TogglePanel(bool toggle)
    {
        if (_group is not null)
        {
            _group.blocksRaycasts = toggle;
            _group.interactable = toggle;
        }
        IsActive = toggle;
        var scale = toggle ? Vector3.One : Vector3.Zero;
        if (mainPanel is not null) mainPanel.transform.localScale = scale;
        if (uiBlock is not null) uiBlock.transform.localScale = scale;
        if (toggle)
        {
            GameEvents.OnDailyRewardsOpen.Invoke();
            if (_scroll is not null) StopCoroutine(_scroll);
            _scroll = StartCoroutine(ScrollHack());
        }
        else
        {
            notificationPanel?.TogglePanel(false);
            GameEvents.OnDailyRewardsClosed.Invoke();
        }
    }

    private void Hide()
    {
        IsActive = false;
        if (_group is not null) _group.blocksRaycasts = false;
        if (mainPanel is not null) mainPanel.transform.localScale = Vector3.Zero;
        if (uiBlock is not null) uiBlock.transform.localScale = Vector3.Zero;
    }

    /// <summary>
    /// The close button. The panel goes in the next frame: a quick click is pressed and released in one
    /// frame, and the level must not take the press that closed the panel for its first touch.
    /// </summary>
    public void Close()
    {
        if (!IsActive) return;
        _closing = true;
        _closeFrame = World.Current.Clock.frameCount;
    }

    public virtual IEnumerator ScrollHack()
    {
        yield return null;
        float y = 0f;
        float best = -1f;
        if ((uint)currentEventIndex < (uint)eventData.Length)
        {
            var keys = CurrentEventData.Keys;
            foreach (var tile in rewardsPool)
            {
                if (!tile.gameObject.activeSelf || tile.IsBlocked || PlayerPrefs.HasKey(keys.Completed(tile.EventDay - 1))) continue;
                float p = tile.CachedRectTransform?.anchoredPosition.Y ?? 0f;
                if (MathF.Abs(p) > best)
                {
                    best = MathF.Abs(p);
                    y = p;
                }
            }
        }
        ScrollTo(y);
    }

    protected void ScrollTo(float y)
    {
        if (scrollRect?.content is not { } content) return;
        float height = content.sizeDelta.Y;
        float n = height > 0f ? 1f - MathF.Abs(y / height) : 1f;
        scrollRect.verticalNormalizedPosition = n < 0.1f ? 0f : n;
    }

    // ---- Claims ----

    /// <summary>
    /// Writes a claim's key and pays its gems in one step, unless the key was there: then nothing is paid.
    /// The preferences are written before the wallet, so a crash between can lose a claim but never pay it twice.
    /// </summary>
    protected static bool PayOnce(string key, RewardData reward, string? alsoKey = null)
    {
        if (PlayerPrefs.HasKey(key)) return false;
        PlayerPrefs.SetInt(key, CalendarKeys.Present);
        if (alsoKey is not null) PlayerPrefs.SetInt(alsoKey, CalendarKeys.Present);
        PlayerPrefs.Save();
        ClaimsVersion++;
        MoneyUI.CreditGems(reward.rewardQuantity);
        return true;
    }

    protected void ShowNotice(RewardData reward)
    {
        if (notificationPanel is null) return;
        notificationPanel.Init(reward);
        notificationPanel.TogglePanel(true);
    }

    protected void RaiseClaimed(string reward, int quantity) => OnRewardClaimed?.Invoke(reward, quantity);

    protected void RaiseWatch(int day, string reward, int quantity) => OnRewardWatchAD?.Invoke(day, reward, quantity);

    protected void RecomputeHasNewReward()
    {
        HasNewReward = false;
        if ((uint)currentEventIndex >= (uint)eventData.Length) return;
        var e = CurrentEventData;
        int t = DayOfRun(e);
        for (int d = 0; d < e.EventDaysDuration && d <= t; d++)
        {
            if (PlayerPrefs.HasKey(e.Keys.Completed(d))) continue;
            HasNewReward = true;
            return;
        }
    }

    /// <summary>A day the event has reached (today or a missed one) of the open event.</summary>
    protected bool IsOpenDay(int day) =>
        (uint)currentEventIndex < (uint)eventData.Length && day >= 0 && day < CurrentEventData.EventDaysDuration && day <= DayOfRun(CurrentEventData);

    public virtual void BroadcastClaimEvent(int day, string reward, int quantity)
    {
        if (!IsOpenDay(day) || day >= rewardsPool.Count || rewardsPool[day].CurrentRewardData is not { } data) return;
        if (!PayOnce(CurrentEventData.Keys.Completed(day), data)) return;
        RecomputeHasNewReward();
        ShowNotice(data);
        RaiseClaimed(reward, quantity);
    }

    public virtual void BroadcastWatchADEvent(int day, string reward, int quantity)
    {
        if (watchingReward || !IsOpenDay(day)) return;
        watchedADDay = day;
        watchingReward = true;
        var rv = MaxSdkManager.Instance?.rv_manager;
        if (rv is not null && rv.IsRVReady()) rv.ShowRV(RewardType.dailyRewards);
        else WatchADComplete(watchedADDay);
        RaiseWatch(day, reward, quantity);
    }

    public virtual void WatchADComplete(int day)
    {
        if (!watchingReward) return;
        watchingReward = false;
        if (!IsOpenDay(day) || day >= rewardsPool.Count || rewardsPool[day].CurrentRewardData is not { } data) return;
        bool paid = PayOnce(CurrentEventData.Keys.Completed(day), data);
        rewardsPool[day].ToggleClaimStatus(true);
        if (!paid) return;
        RecomputeHasNewReward();
        ShowNotice(data);
        RaiseClaimed(data.ResourceName, data.rewardQuantity);
    }

    public virtual void WatchADFailed(int day)
    {
        if (!watchingReward) return;
        if (day < rewardsPool.Count) rewardsPool[day].ToggleClaimStatus(false);
        watchingReward = false;
        // The day is offered again the next time the panel is opened.
        isEventLoaded = false;
    }

    public virtual void OnEventEnd(int eventIndex)
    {
        if ((uint)eventIndex < (uint)eventData.Length) PlayerPrefs.DeleteKey(eventData[eventIndex].Keys.Started);
        SetButton(eventIndex, false);
        SearchNewEvent();
    }

    public virtual void OnRewardCompleted(RewardType type)
    {
        if (type == RewardType.dailyRewards) WatchADComplete(watchedADDay);
    }

    public virtual void OnRewardFailed(RewardType type)
    {
        if (type == RewardType.dailyRewards) WatchADFailed(watchedADDay);
    }

    // ---- What the opening buttons read ----

    public TimeSpan GetTimeLeftFromEvent(int eventIndex, out bool isLastDay)
    {
        isLastDay = false;
        if ((uint)eventIndex >= (uint)eventData.Length) return TimeSpan.Zero;
        var e = eventData[eventIndex];
        var today = Today;
        var start = e.RunStart(today);
        var now = Now;
        // Before the first day the time left is the time to it.
        if (start > today) return start - now;
        var tomorrow = today.AddDays(1);
        if (tomorrow >= start.AddDays(e.EventDaysDuration))
        {
            isLastDay = true;
            return TimeSpan.Zero;
        }
        return tomorrow - now;
    }

    public bool IsCurrentRewardClaimed(int eventIndex)
    {
        if ((uint)eventIndex >= (uint)eventData.Length) return false;
        var e = eventData[eventIndex];
        int d = DayOfRun(e);
        if (d < 0) return false;
        var keys = e.Keys;
        return PlayerPrefs.HasKey(keys.Completed(d))
            || (PlayerPrefs.HasKey(keys.NormalCompleted(d + 1)) && PlayerPrefs.HasKey(keys.SpecialCompleted(d + 1)));
    }
}
