using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>Knows the menu panels of the scene and answers whether the screen is free of them (the banner asks).</summary>
public sealed class ViewsManager : Component, IScreenAvailability
{
    private static readonly Singleton<ViewsManager> Slot = new(DuplicateRule.LastWins);

    [SerializeField] private GameObject? settingsPanel;
    [SerializeField] private GameObject? shopPanel;
    [SerializeField] private GameObject? missionsPanel;
    [SerializeField] private GameObject? iapPanel;
    [SerializeField] private Canvas? loadingCanvas;
    [SerializeField] private OnBoardingManger? onBoardingManager;
    [SerializeField] private GameObject? calendar;

    // The calendar's panels open by scale, not by switching on, so the UI's list of open panels never holds them.
    private IStandingPanel[] _calendarPanels = [];

    public static ViewsManager? Instance => Slot.Instance;

    protected override void Awake()
    {
        Slot.Claim(this);
        if (calendar is not null) _calendarPanels = calendar.GetComponentsInChildren<IStandingPanel>(includeInactive: true);
    }

    /// <summary>
    /// False while a menu panel or a calendar panel is open, an onboarding hint darkens the screen or the loading overlay covers it. Every screen made on the
    /// panel base counts, so a panel added later needs no entry here.
    /// </summary>
    public bool CheckUiAvailability()
    {
        if (Open(settingsPanel) || Open(iapPanel) || Open(shopPanel) || Open(missionsPanel)) return false;
        if (onBoardingManager is not null && onBoardingManager.OnBoardingIsActive()) return false;
        for (int i = 0; i < _calendarPanels.Length; i++)
            if (_calendarPanels[i].IsActive) return false;
        var panels = gameObject.world.UI.openPanels;
        for (int i = 0; i < panels.Count; i++)
            if (panels[i].isOpen) return false;
        return loadingCanvas is not { isActiveAndEnabled: true };
    }

    private static bool Open(GameObject? panel) => panel is { activeInHierarchy: true };
}
