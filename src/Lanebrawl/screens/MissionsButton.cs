using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The start screen's way into the daily missions, from the missions' start level on: it opens the popup
/// and wears a badge while a mission or the day's word can be claimed. Onboarding may point at it: it then
/// stands above the backdrop with its arrow until it is pressed.
/// </summary>
public sealed class MissionsButton : Component, IOnboardable
{
    [SerializeField] private UIButton? button;
    [SerializeField] private DailyMissionManager? missionsManager;
    [SerializeField] private GameObject? missionBadge;
    [SerializeField] private GameObject? onboardingArrow;
    private OnBoardingManger? onBoardingManager;
    private Canvas? _hintCanvas;

    private static bool MissionsEnabled => GameDesign.Instance?.MissionsEnabled() == true;

    protected override void Awake()
    {
        button ??= GetComponent<UIButton>();
        button?.onClick.AddListener(OpenMissionsPopup);
        onboardingArrow?.SetActive(false);
        GameEvents.OnMissionsPopupClosed.Subscribe(this, RestartOnboarding);
        GameEvents.OnLevelGenerated.Subscribe(this, Setup);
        gameObject.SetActive(false);
    }

    /// <summary>Once the level stands: shown from the missions' start level on, unless god mode hides the UI.</summary>
    private void Setup()
    {
        var manager = SaveLoadManager.Instance;
        bool uiOff = manager.isGodMode && manager.GetPlayerData().uiDisabled;
        SetButtonStatus(!uiOff && !manager.isRevive);
    }

    protected override void Start() => missionsManager ??= FindObjectOfType<DailyMissionManager>(includeInactive: true);

    protected override void Update()
    {
        bool prize = missionsManager is not null && missionsManager.IsTherePrizeToClaim();
        if (missionBadge is not null && missionBadge.activeSelf != prize) missionBadge.SetActive(prize);
    }

    public void OpenMissionsPopup()
    {
        AnalyticsManager.FireUiInteractionEvent("click", "missionsButton");
        missionsManager ??= FindObjectOfType<DailyMissionManager>(includeInactive: true);
        missionsManager?.OpenPopup();
        SaveLoadManager.Instance.GetPlayerData().missionsOnboardingCompleted = true;
        if (onBoardingManager is null) return;
        onboardingArrow?.SetActive(false);
        if (_hintCanvas is not null)
        {
            Destroy(_hintCanvas);
            _hintCanvas = null;
        }
        onBoardingManager.HideOnboardingBackground();
    }

    /// <summary>The popup closed: the next hint, when onboarding pointed here.</summary>
    private void RestartOnboarding()
    {
        var manager = onBoardingManager;
        onBoardingManager = null;
        manager?.RestartOnBoarding();
    }

    // ---- What onboarding asks of a button ----

    public void SetupOnboarding(OnBoardingManger manager)
    {
        gameObject.SetActive(true);
        onBoardingManager = manager;
    }

    public bool IsInteractable() => MissionsEnabled;

    public void ShowOnBoardingArrow()
    {
        onboardingArrow?.SetActive(true);
        // Above the backdrop: a canvas of its own, drawn over the screen it stands on.
        _hintCanvas ??= (Canvas)gameObject.AddComponent(new Canvas { overrideSorting = true, sortingOrder = 1 });
    }

    public void SetButtonStatus(bool enabled) => gameObject.SetActive(enabled && MissionsEnabled);
}
