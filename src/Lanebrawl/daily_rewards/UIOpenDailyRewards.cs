using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// The button that opens a calendar panel on one event, with the event's countdown beside it. It reads
/// the panel it opens; without one it waits quietly.
/// </summary>
public sealed class UIOpenDailyRewards : Component
{
    public const string Ready = "READY!";

    [SerializeField] private UIButton? mainButton;
    [SerializeField] private UIText? lblTime;
    [SerializeField] private int eventIndex;
    [SerializeField] private bool useSelectedPanel;
    [SerializeField] private int dailyPanelToUse;
    [SerializeField] private UIDailyPanel[] dailyPanels = [];

    private readonly CalendarCountdown _countdown = new(Ready);
    private Canvas? _canvas;
    private bool _bound;

    /// <summary>The panel this button opens, or the calendar's last panel when it opens none of its own.</summary>
    public UIDailyPanel? Panel =>
        useSelectedPanel && (uint)dailyPanelToUse < (uint)dailyPanels.Length && dailyPanels[dailyPanelToUse] is { } own ? own : UIDailyPanel.INS;

    public int EventIndex => eventIndex;

    protected override void Start()
    {
        _canvas = GetComponentInParent<Canvas>();
        if (!useSelectedPanel || _bound) return;
        if ((uint)dailyPanelToUse >= (uint)dailyPanels.Length || dailyPanels[dailyPanelToUse] is not { } panel)
        {
            Log.Warning($"calendar: {gameObject.name}: dailyPanelToUse {dailyPanelToUse} names no panel of dailyPanels; the button opens nothing");
            return;
        }
        _bound = true;
        panel.gameObject.SetActive(true);
        mainButton?.onClick.AddListener(Open);
    }

    public void Open()
    {
        if (Panel is not { } panel || panel.IsActive) return;
        panel.InitPanel(eventIndex);
        panel.TogglePanel(true);
    }

    protected override void Update()
    {
        // Off screen (a run under way) it writes nothing.
        if (lblTime is null || _canvas is { enabled: false }) return;
        if (Panel is not { } panel) return;
        _countdown.Show(lblTime, panel, eventIndex);
    }
}
