using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The seven-day reward screen: each new calendar day on which the game is opened unlocks one more day,
/// up to seven, and each unlocked day can be claimed once; the next new day after the seventh starts a
/// fresh cycle. It opens by itself on a new day and from its button on the start screen.
/// </summary>
public sealed class DailyRewardsUI : Component
{
    [SerializeField] private UIImage? background;
    [SerializeField] private Transform? dailyRewardsSlots;
    [SerializeField] private GameObject? dailyRewardsButton;
    [SerializeField] private UIButton? closeButton;

    private UIPanel? panel;

    /// <summary>On screen and not on its way out.</summary>
    internal bool IsOpen => panel is not null ? panel.isOpen : gameObject.activeSelf;

    internal UIButton? Close => closeButton;

    protected override void Awake()
    {
        panel = GetComponent<UIPanel>();
        gameObject.SetActive(false);
        dailyRewardsButton?.GetComponent<UIButton>()?.onClick.AddListener(ShowUI);
        closeButton?.onClick.AddListener(CloseUI);
        var rewards = GameDesign.Instance?.GetDailyRewardsAsset();
        if (rewards is null || SaveLoadManager.Instance.GetPlayerData().currentLevel < rewards.dailyRewardsStartLevel)
        {
            dailyRewardsButton?.SetActive(false);
            return;
        }
        CheckDays(firstCheck: true);
    }

    /// <summary>Whole days from the calendar's first day to the local time now: one more at each local midnight.</summary>
    internal static double DayNumber(DateTime localNow) => Math.Floor((localNow - DateTime.MinValue).TotalDays);

    /// <summary>Unlocks the next day when today has not unlocked one yet; a clock set back unlocks nothing.</summary>
    private void CheckDays(bool firstCheck)
    {
        var record = SaveLoadManager.Instance.GetPlayerData();
        double today = DayNumber(World.Current.WallClock.Now);
        if (record.lastRewardedDay >= today) return;
        if (record.dailyRewardCurrentDay == 0 || record.dailyRewardCurrentDay > DailyRewardsAsset.Days - 1)
        {
            record.dailyRewardsClaimed = new bool[DailyRewardsAsset.Days];
            record.dailyRewardCurrentDay = 0;
        }
        record.dailyRewardCurrentDay++;
        record.lastRewardedDay = today;
        if (!firstCheck) return;
        SetupSlots();
        Open();
    }

    /// <summary>The start screen's button.</summary>
    public void ShowUI()
    {
        AnalyticsManager.FireUiInteractionEvent("click", "dailyRewardsButton");
        CheckDays(firstCheck: false);
        SetupSlots();
        Open();
    }

    public void CloseUI()
    {
        if (panel is not null) panel.Hide();
        else gameObject.SetActive(false);
    }

    private void Open()
    {
        if (panel is not null) panel.Show();
        else gameObject.SetActive(true);
        // A banner left up from the last level would cover the foot of the screen, its close button with it.
        BannerManager.Instance?.HideBanner();
    }

    private void SetupSlots()
    {
        if (dailyRewardsSlots is null) return;
        var colour = background?.color ?? Color.Black;
        for (int i = 0; i < dailyRewardsSlots.childCount; i++)
            dailyRewardsSlots.GetChild(i).gameObject.GetComponent<DailyRewardSlot>()?.Setup(i, colour);
    }
}
