using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// Offers a VIP level on the start screen for a rewarded video: at most once every five regular levels,
/// never before the sixth, not on a bonus level, and not once an onboarding hint was shown in the scene.
/// Taking it loads the VIP level in place of the next regular one; declining starts the count again.
/// </summary>
public sealed class VipLevelPopup : Component
{
    /// <summary>Regular levels between two offers, and the first level that may have one.</summary>
    internal const int LevelsBetweenOffers = 5;

    [SerializeField] private GameObject? popupContainer;
    [SerializeField] private UIImage? screenShotImage;
    [SerializeField] private UIButton? playButton;
    [SerializeField] private UIButton? closeButton;

    private OnBoardingManger? onBoardingManager;
    private bool onBoardingActive;
    private Canvas? canvas;
    private Subscription? rvCompleted, rvFailed;

    internal bool IsShown => canvas is { enabled: true } && popupContainer is { activeSelf: true };

    internal UIButton? Close => closeButton;

    internal UIButton? Play => playButton;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        HidePopup();
        onBoardingManager = FindObjectOfType<OnBoardingManger>(includeInactive: true);
        playButton?.onClick.AddListener(PlayVipLevelButton);
        closeButton?.onClick.AddListener(ClosePopup);
        GameEvents.OnOnBoardingShown.Subscribe(this, HandleOnBoardingActive);
        GameEvents.OnLevelGenerated.Subscribe(this, CheckToShowPopup);
        GameEvents.OnLevelStarted.Subscribe(this, HandleLevelStarted);
    }

    private static RV_Manager? Videos => MaxSdkManager.Instance?.rv_manager;

    /// <summary>Whether the offer may be made on this load, from the record and the scene's onboarding.</summary>
    internal static bool MayOffer(int currentLevel, int levelsPassedFromVip, int bonusInterval, bool onBoardingShown) =>
        currentLevel >= LevelsBetweenOffers
        && levelsPassedFromVip >= LevelsBetweenOffers
        && !onBoardingShown
        && (bonusInterval <= 0 || (currentLevel + 1) % bonusInterval != 0);

    private void CheckToShowPopup()
    {
        var record = SaveLoadManager.Instance.GetPlayerData();
        var design = GameDesign.Instance;
        // A revive goes on from the checkpoint with no start screen: an offer to replace the level has no place there.
        if (design is null || SaveLoadManager.Instance.isRevive) return;
        // The scene's own hint may already be up before this handler runs.
        bool hinted = onBoardingActive || onBoardingManager?.OnBoardingIsActive() == true;
        if (!MayOffer(record.currentLevel, record.levelsPassedFromVip, design.GetBossFightIterator(), hinted)) return;
        CancelInvoke(nameof(TryToShowPopup));
        InvokeRepeating(nameof(TryToShowPopup), 0f, 0.1f);
        if (screenShotImage is not null) screenShotImage.sprite = design.GetVipLevelScreenshot();
    }

    private void TryToShowPopup()
    {
        if (Videos?.IsRVReady() != true) return;
        GameEvents.OnVipLevelPopupShown.Invoke();
        ShowPopup();
        CancelInvoke(nameof(TryToShowPopup));
    }

    /// <summary>The offer's play button: the video, then the VIP level.</summary>
    public void PlayVipLevelButton()
    {
        var videos = Videos;
        // One request at a time: a second press while the video is asked for adds no second pair of listeners.
        if (videos is null || !videos.IsRVReady() || rvCompleted is { IsActive: true }) return;
        rvCompleted = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleRewardedVideoCompleted);
        rvFailed = RV_Manager.OnRewardedVideoFailed.Subscribe(this, HandleRewardedVideoFailed);
        videos.ShowRV(RewardType.vipLevel);
        AnalyticsManager.FireUiInteractionEvent("click", "vipLevelPlayButton");
    }

    /// <summary>The offer's close button: declined, so the count of levels starts again.</summary>
    public void ClosePopup()
    {
        GameEvents.OnVipLevelPopupHide.Invoke();
        HidePopup();
        SaveLoadManager.Instance.GetPlayerData().levelsPassedFromVip = 0;
    }

    private void EndVideoRequest()
    {
        rvCompleted?.End();
        rvFailed?.End();
        rvCompleted = rvFailed = null;
    }

    private void HandleRewardedVideoCompleted(RewardType type)
    {
        if (type != RewardType.vipLevel) return;
        EndVideoRequest();
        FindObjectOfType<LoadingUI>(includeInactive: true)?.EnableLoading();
        LoadVipLevel();
    }

    /// <summary>A video that brought nothing: the offer goes, and the count stays for the next load.</summary>
    private void HandleRewardedVideoFailed(RewardType type)
    {
        if (type != RewardType.vipLevel) return;
        EndVideoRequest();
        HidePopup();
    }

    private void LoadVipLevel()
    {
        ClosePopup();
        SaveLoadManager.Instance.isVipLevel = true;
        World.Current.Scenes.LoadScene(GameBoot.GameScene);
    }

    private void HandleLevelStarted(int lev)
    {
        CancelInvoke(nameof(TryToShowPopup));
        HidePopup();
    }

    private void HandleOnBoardingActive()
    {
        HidePopup();
        onBoardingActive = true;
        CancelInvoke(nameof(TryToShowPopup));
    }

    private void ShowPopup()
    {
        popupContainer?.SetActive(true);
        if (canvas is not null) canvas.enabled = true;
    }

    private void HidePopup()
    {
        popupContainer?.SetActive(false);
        if (canvas is not null) canvas.enabled = false;
    }
}
