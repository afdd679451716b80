using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// One of the start screen's two upgrade buttons: the next step for gems at the design's price, or, on
/// the steps the design marks, for a rewarded video. The twins differ only in what they raise (below).
/// A press checks the wallet again, and a video asked for holds at most one pair of listeners, so one
/// video never pays two upgrades.
/// </summary>
public abstract class UpgradeButton : Component, IOnboardable
{
    [SerializeField] private UIText? upgradePriceTxt;
    [SerializeField] private UIText? levelText;
    [SerializeField] private GameObject? gemIcon;
    [SerializeField] private GameObject? videoIcon;
    [SerializeField] private GameObject? arrow;
    [SerializeField] private GameObject? newBadge;
    [SerializeField] private GameObject? buttonDisabledFrame;
    [SerializeField] private bool forceNoRewardedVideoUpgrade;

    private UIButton? upgButton;
    private OnBoardingManger? onBoardingManager;
    private Subscription? rvCompleted, rvFailed;

    /// <summary>The record's level of this upgrade.</summary>
    private protected abstract int Level { get; }
    private protected abstract string Label();
    private protected abstract int? NextCost(bool force);
    private protected abstract float VideoOfferTime { get; set; }
    private protected abstract RewardType Reward { get; }
    private protected abstract string SkillId { get; }
    private protected abstract void Raise(PlayerData record);
    private protected abstract void AnnounceUpgrade();

    /// <summary>Can be pressed now.</summary>
    public bool interactable => upgButton is { interactable: true };

    /// <summary>A video request waits for its answer.</summary>
    public bool videoRequested => rvCompleted is { IsActive: true };

    protected override void Awake()
    {
        upgButton = GetComponent<UIButton>();
        upgButton?.onClick.AddListener(UpgradePlayer);
        SetupForceNoRvUpgrade();
        GameEvents.OnLevelGenerated.Subscribe(this, ShowUpgradeCost);
        GameEvents.OnGemsCounterUpdated.Subscribe(this, ShowUpgradeCost);
        GameEvents.OnLevelStarted.Subscribe(this, CancelRVInvoke);
    }

    private void SetupForceNoRvUpgrade()
    {
        var design = GameDesign.Instance;
        if (design is not null && design.GetForceNoRvTimer() < Time.realtimeSinceStartup - VideoOfferTime) forceNoRewardedVideoUpgrade = true;
    }

    public void ShowUpgradeCost()
    {
        if (levelText is not null) levelText.text = Label();
        int? price = NextCost(forceNoRewardedVideoUpgrade);
        if (price is { } cost)
        {
            gemIcon?.SetActive(true);
            videoIcon?.SetActive(false);
            if (upgradePriceTxt is not null) upgradePriceTxt.SetText($"{cost}");
            SetPressable(CanPay(cost));
        }
        else
        {
            if (videoIcon is { activeSelf: false }) VideoOfferTime = Time.realtimeSinceStartup;
            gemIcon?.SetActive(false);
            videoIcon?.SetActive(true);
            if (upgradePriceTxt is not null) upgradePriceTxt.text = "AD";
            // Pressable only with a video ready, from now on: onboarding asks at once, before the first test.
            SetPressable(Videos?.IsRVReady() == true);
            CancelInvoke(nameof(CheckButtonInteractable));
            InvokeRepeating(nameof(CheckButtonInteractable), 0.05f, 1f);
        }
        SetupButtonBadge();
    }

    private static bool CanPay(int cost)
    {
        var record = SaveLoadManager.Instance.GetPlayerData();
        return record.currentMoney >= cost || (SaveLoadManager.Instance.isGodMode && record.infiniteGems);
    }

    private static RV_Manager? Videos => MaxSdkManager.Instance?.rv_manager;

    public void CheckButtonInteractable()
    {
        if (Videos?.IsRVReady() == true)
        {
            SetPressable(true);
            CancelInvoke(nameof(CheckButtonInteractable));
        }
        else SetPressable(false);
        SetupButtonBadge();
    }

    public void CancelRVInvoke(int level) => CancelInvoke(nameof(CheckButtonInteractable));

    private void SetPressable(bool pressable)
    {
        if (upgButton is not null) upgButton.interactable = pressable;
        buttonDisabledFrame?.SetActive(!pressable);
    }

    private void SetupButtonBadge() => newBadge?.SetActive(interactable && Level > 0);

    /// <summary>The press: a gem price is paid when the wallet holds it; a video step asks for its video once.</summary>
    public void UpgradePlayer()
    {
        arrow?.SetActive(false);
        // The canvas onboarding gave the button to draw it over its backdrop goes with the arrow.
        if (GetComponent<Canvas>() is { } own) Destroy(own);
        int? price = NextCost(forceNoRewardedVideoUpgrade);
        if (price is { } cost)
        {
            // The button may show a state older than the wallet: it is checked again here.
            if (CanPay(cost)) Increase(cost);
            else
            {
                ShowUpgradeCost();
                ReturnToOnboarding();
            }
            return;
        }
        if (videoRequested) return;
        var videos = Videos;
        if (videos is null || !videos.IsRVReady())
        {
            ReturnToOnboarding();
            return;
        }
        rvCompleted = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleRvCompleted);
        rvFailed = RV_Manager.OnRewardedVideoFailed.Subscribe(this, HandleRvFailed);
        videos.ShowRV(Reward);
    }

    private void EndVideoRequest()
    {
        rvCompleted?.End();
        rvFailed?.End();
        rvCompleted = rvFailed = null;
    }

    public void HandleRvCompleted(RewardType type)
    {
        if (type != Reward) return;
        EndVideoRequest();
        Increase(0);
    }

    public void HandleRvFailed(RewardType type)
    {
        if (type != Reward) return;
        EndVideoRequest();
        SaveLoadManager.Instance.GetPlayerData().UpdateCurrentMoney(0);
        // The press took the arrow and the lift over the backdrop: a hint left up now would cover the
        // whole screen with nothing to press, so onboarding looks again.
        ReturnToOnboarding();
    }

    /// <summary>Once a hinted press has had its answer, onboarding moves on (or points here again).</summary>
    private void ReturnToOnboarding()
    {
        var manager = onBoardingManager;
        onBoardingManager = null;
        manager?.RestartOnBoarding();
    }

    private void Increase(int cost)
    {
        forceNoRewardedVideoUpgrade = false;
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        int before = Level;
        Raise(record);
        manager.IncreaseMissionCounterByType(MissionId.upgradeLevel);
        record.UpdateCurrentMoney(-cost);
        AnnounceUpgrade();
        AnalyticsManager.FireSkillUpgradedEvent(before, Level, SkillId, SkillId);
        SoundManager.Instance?.PlaySound(SoundType.UpgradeButton);
        ReturnToOnboarding();
    }

    // ---- What onboarding asks of the button ----

    public void SetupOnboarding(OnBoardingManger manager)
    {
        gameObject.SetActive(true);
        onBoardingManager = manager;
    }

    public bool IsInteractable()
    {
        ShowUpgradeCost();
        return interactable;
    }

    /// <summary>Points onboarding's arrow at the button and lifts it over the onboarding backdrop, pressable.</summary>
    public void ShowOnBoardingArrow()
    {
        newBadge?.SetActive(false);
        arrow?.SetActive(true);
        if (GetComponent<Canvas>() is null) gameObject.AddComponent(new Canvas { overrideSorting = true, sortingOrder = 1 });
    }

    public void SetButtonStatus(bool enabled) => gameObject.SetActive(enabled);
}
