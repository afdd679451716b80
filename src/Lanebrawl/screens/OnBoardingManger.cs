using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// Introduces the start screen's menu buttons one at a time. It shows only the buttons the player has
/// earned, and from the second level darkens the screen and points at the next button not used yet:
/// start-level upgrade, boss-fight upgrade, shop, missions. Nothing of a hint is saved: it is rebuilt
/// from the record on every load.
/// </summary>
public sealed class OnBoardingManger : Component
{
    [SerializeField] private UIImage? upgradeButtonsFrame;
    [SerializeField] private UpgradePlayerLevelButton? upgradeLevelButton;
    [SerializeField] private UpgradeBossFightButton? upgradeBossFightButton;
    // The shop and missions buttons take part once their object carries an onboardable button;
    // until then their step waits.
    [SerializeField] private GameObject? shopButton;
    [SerializeField] private GameObject? missionsButton;
    [SerializeField] private GameObject? dailyRewardsUI;

    private UIImage? onboardingImage;
    private Coroutine? hints;

    /// <summary>The button the hint points at, while one is shown.</summary>
    internal IOnboardable? Hinted { get; private set; }

    private IOnboardable? Shop => shopButton?.GetComponent<IOnboardable>();
    private IOnboardable? Missions => missionsButton?.GetComponent<IOnboardable>();

    protected override void Awake()
    {
        onboardingImage = GetComponent<UIImage>();
        if (onboardingImage is not null) onboardingImage.enabled = false;
        GameEvents.OnLevelGenerated.Subscribe(this, Setup);
        DailyRewardSlot.OnDailyRewardClaimed.Subscribe(this, SetupShopButton);
    }

    /// <summary>A hinted button was used: the next step, if any, begins.</summary>
    public void RestartOnBoarding()
    {
        GameEvents.OnOnBoardingEnds.Invoke();
        Setup();
    }

    public void HideOnboardingBackground()
    {
        if (onboardingImage is not null) onboardingImage.enabled = false;
        Hinted = null;
    }

    public bool OnBoardingIsActive() => onboardingImage is { enabled: true };

    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    private static bool MissionsEnabled => GameDesign.Instance?.MissionsEnabled() == true;

    private void Setup()
    {
        HideOnboardingBackground();
        // God mode's switch keeps the start screen's pieces hidden: nothing to show or point at.
        var manager = SaveLoadManager.Instance;
        if (manager.isGodMode && manager.GetPlayerData().uiDisabled) return;
        SetMenuButtonStatus();
        var record = Record;
        if (record.playerStartLevelTier > 0 && record.playerBossFightLevel > 0 && record.onBoardingCompleted && record.missionsOnboardingCompleted) return;
        if (record.currentLevel <= 0) return;
        if (hints is not null) StopCoroutine(hints);
        hints = StartCoroutine(HandleOnBoarding());
    }

    private void SetMenuButtonStatus()
    {
        var record = Record;
        upgradeLevelButton?.SetButtonStatus(record.playerStartLevelTier > 0);
        upgradeBossFightButton?.SetButtonStatus(record.playerBossFightLevel > 0);
        SetupShopButton();
        Missions?.SetButtonStatus(MissionsEnabled);
        if (upgradeButtonsFrame is not null) upgradeButtonsFrame.enabled = record.playerStartLevelTier > 0 || record.playerBossFightLevel > 0;
    }

    private void SetupShopButton()
    {
        var record = Record;
        Shop?.SetButtonStatus(record.onBoardingCompleted || record.apparelsUnlocked.Count > 0);
    }

    private IEnumerator HandleOnBoarding()
    {
        while (dailyRewardsUI is { activeSelf: true }) yield return null;
        var record = Record;
        // Asked in this order; the upgrade buttons only while their level is 0.
        bool a = record.playerStartLevelTier == 0 && upgradeLevelButton is not null && upgradeLevelButton.IsInteractable();
        bool b = record.playerBossFightLevel == 0 && upgradeBossFightButton is not null && upgradeBossFightButton.IsInteractable();
        var shop = Shop;
        bool c = shop is not null && shop.IsInteractable() && !record.onBoardingCompleted;
        var missions = Missions;
        bool d = missions is not null && MissionsEnabled && !record.missionsOnboardingCompleted;
        if (a)
        {
            ShowOnboarding();
            if (upgradeButtonsFrame is not null) upgradeButtonsFrame.enabled = true;
            Point(upgradeLevelButton!);
        }
        else if (b)
        {
            if (upgradeButtonsFrame is not null) upgradeButtonsFrame.enabled = true;
            ShowOnboarding();
            Point(upgradeBossFightButton!);
        }
        else if (c)
        {
            ShowOnboarding();
            Point(shop!);
        }
        else if (d)
        {
            ShowOnboarding();
            Point(missions!);
        }
    }

    private void Point(IOnboardable button)
    {
        Hinted = button;
        button.SetupOnboarding(this);
        button.ShowOnBoardingArrow();
    }

    private void ShowOnboarding()
    {
        GameEvents.OnOnBoardingShown.Invoke();
        if (onboardingImage is not null) onboardingImage.enabled = true;
        BannerManager.Instance?.HideBanner();
    }
}
