using System.Collections;
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The screen of a lost level. It offers a revive by video under a heart that empties (once the fighter
/// has passed the checkpoint, or in a lost duel), and the retry 1.5 s later, or the retry at once when
/// there is no offer. The boss-fight form also lets the player decline, so the boss lands its blow.
/// </summary>
public sealed class GameOverUI : Component, IContentValidator
{
    [SerializeField] private float reviveTime = 5f;
    [SerializeField] private GameObject? gameOverContainer;
    [SerializeField] private GameObject? gameOverBossContainer;
    [SerializeField] private UIButton? reviveBtn;
    [SerializeField] private UIButton? bossReviveBtn;
    [SerializeField] private UIButton? retryButton;
    [SerializeField] private UIButton? noThanksButton;
    [SerializeField] private UIButton? yesButton;
    [SerializeField] private GameObject? heartContainer;
    [SerializeField] private UIImage? heartFill;
    [SerializeField] private UIText? timerText;

    private Canvas? canvas;
    private CheckPointManager? checkPoint;
    private FinalGameManager? finalGameManager;
    private Coroutine? countdown;
    private bool isBossFight;
    private int shownSeconds = -1;
    private Subscription? _bossCompleted, _bossFailed;

    /// <summary>The revive was offered at the last opening and its time has not run out.</summary>
    internal bool ReviveOffered => Shown(reviveBtn) || Shown(bossReviveBtn);

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = false;
        GameEvents.OnLevelFailed.Subscribe(this, EnableCanvas);
        GameEvents.OnLevelGenerated.Subscribe(this, SearchReferences);
        reviveBtn?.onClick.AddListener(() => ShowRewardedVideo(false));
        bossReviveBtn?.onClick.AddListener(() => ShowRewardedVideo(true));
        retryButton?.onClick.AddListener(RetryButton);
        yesButton?.onClick.AddListener(YesButton);
        noThanksButton?.onClick.AddListener(NoThanksButton);
        SearchReferences();
    }

    public void SearchReferences()
    {
        checkPoint = CheckPointManager.instance;
        finalGameManager = FinalGameManager.instance;
    }

    public void EnableCanvas(int currentLevel, string mechanicId, bool reviveEnabled, bool isBossFight)
    {
        this.isBossFight = isBossFight;
        StopCountdown();
        CancelInvoke(nameof(ShowRetryButton));
        SetShown(reviveBtn, false);
        SetShown(bossReviveBtn, false);
        SetShown(retryButton, false);
        SetShown(noThanksButton, false);
        SetShown(yesButton, false);
        heartContainer?.SetActive(false);
        if (heartFill is not null) heartFill.fillAmount = 1f;
        gameOverBossContainer?.SetActive(isBossFight);
        gameOverContainer?.SetActive(!isBossFight);

        if (reviveEnabled && VideoReady() && (isBossFight || checkPoint is not null && checkPoint.PlayerReachedCheckPoint()))
        {
            SetShown(isBossFight ? bossReviveBtn : reviveBtn, true);
            SetShown(noThanksButton, true);
            heartContainer?.SetActive(true);
            countdown = StartCoroutine(Countdown());
            Invoke(nameof(ShowRetryButton), 1.5f);
        }
        else
        {
            SetShown(retryButton, true);
        }
        if (canvas is not null) canvas.enabled = true;
    }

    // The decline stands in the boss form only: in the ordinary one the retry is the way out.
    private void ShowRetryButton()
    {
        SetShown(retryButton, true);
        if (isBossFight) SetShown(yesButton, true);
    }

    private IEnumerator Countdown()
    {
        float d = reviveTime;
        for (float elapsed = 0f; elapsed < d; elapsed += Time.deltaTime)
        {
            if (heartFill is not null) heartFill.fillAmount = 1f - Math.Clamp(elapsed / d, 0f, 1f);
            ShowSeconds((int)MathF.Ceiling(reviveTime - elapsed));
            yield return null;
        }
        if (heartFill is not null) heartFill.fillAmount = 0f;
        ShowSeconds(0);
        SetShown(reviveBtn, false);
        SetShown(bossReviveBtn, false);
        SetShown(noThanksButton, false);
        countdown = null;
    }

    // Written only when the number changes, so a standing screen allocates nothing.
    private void ShowSeconds(int seconds)
    {
        if (seconds == shownSeconds || timerText is null) return;
        shownSeconds = seconds;
        timerText.SetText($"{seconds}");
    }

    private void StopCountdown()
    {
        if (countdown is not null) StopCoroutine(countdown);
        countdown = null;
        shownSeconds = -1;
    }

    /// <summary>The revive button of either form.</summary>
    public void ShowRewardedVideo(bool isBossFight)
    {
        var rv = MaxSdkManager.Instance?.rv_manager;
        if (rv is null || !rv.IsRVReady()) return;
        if (countdown is not null)
        {
            StopCountdown();
            SetShown(reviveBtn, false);
            SetShown(bossReviveBtn, false);
            SetShown(noThanksButton, false);
        }
        if (isBossFight)
        {
            if (finalGameManager is null) return;
            // One pair for one request: a second press before the answer must not hide the screen twice.
            _bossCompleted?.End();
            _bossFailed?.End();
            _bossCompleted = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleBossFightRvCompleted);
            _bossFailed = RV_Manager.OnRewardedVideoFailed.Subscribe(this, HandleBossFightRvCompleted);
            finalGameManager.SubscribeToResumeBossFightRvEvents();
            rv.ShowRV(RewardType.reviveBossFight);
        }
        else
        {
            if (checkPoint is null) return;
            checkPoint.SubscribeToRvCompletedEvent();
            rv.ShowRV(RewardType.revive);
        }
    }

    /// <summary>The duel's video answered: the duel goes on, or the boss finishes the fighter and this screen opens again.</summary>
    public void HandleBossFightRvCompleted(RewardType rewardType)
    {
        if (rewardType != RewardType.reviveBossFight) return;
        _bossCompleted?.End();
        _bossFailed?.End();
        Close();
    }

    public void RetryButton()
    {
        SetShown(retryButton, false);
        heartContainer?.SetActive(false);
        SetShown(reviveBtn, false);
        SetShown(bossReviveBtn, false);
        SetShown(noThanksButton, false);
        SetShown(yesButton, false);
        StopCountdown();
        CancelInvoke(nameof(ShowRetryButton));
        if (SaveLoadManager.Instance.GetPlayerData().currentLevel > 0
            && MaxSdkManager.Instance?.interstitialManager is { } inters
            && inters.TryToShowInterstitial(LoadMainScene)) return;
        LoadMainScene();
    }

    /// <summary>The boss form's decline: the boss lands its blow, and the level fails a second time.</summary>
    public void YesButton()
    {
        Close();
        finalGameManager?.ResumeBossFight(RewardType.reviveBossFight);
    }

    // The offer's own decline: in the duel it lets the blow land, elsewhere it is the retry.
    private void NoThanksButton()
    {
        if (isBossFight) YesButton();
        else RetryButton();
    }

    private void Close()
    {
        StopCountdown();
        CancelInvoke(nameof(ShowRetryButton));
        if (canvas is not null) canvas.enabled = false;
    }

    private static void LoadMainScene() => World.Current.Scenes.LoadScene(GameBoot.GameScene);

    private static bool VideoReady() => MaxSdkManager.Instance?.rv_manager?.IsRVReady() ?? false;

    private static void SetShown(UIButton? button, bool shown) => button?.gameObject.SetActive(shown);

    private static bool Shown(UIButton? button) => button is { gameObject.activeSelf: true };

    void IContentValidator.Validate(ContentErrors errors)
    {
        errors.Positive(nameof(reviveTime), reviveTime);
        if (retryButton is null) errors.Add(nameof(retryButton), "is missing: a lost level would have no way on");
    }
}
