namespace Lanebrawl.Platform.UI;

/// <summary>
/// The UI of one world. Each frame, after the first-frame calls, it lays out the UI and sends the
/// primary pointer's press, release, click, drag and scroll to the element under it (the topmost
/// raycast target); before drawing it lays the UI out again, so what Update changed shows at once.
/// Nothing here allocates in a steady frame.
/// </summary>
public sealed partial class UISystem
{
    private readonly World _world;

    private readonly List<UIPanel> _openPanels = new();

    internal UISystem(World world) => _world = world;

    /// <summary>The panels switched on now, in the order they opened (closing ones until they are off).</summary>
    public IReadOnlyList<UIPanel> openPanels => _openPanels;

    internal void PanelOpened(UIPanel panel)
    {
        if (!_openPanels.Contains(panel)) _openPanels.Add(panel);
    }

    internal void PanelClosed(UIPanel panel) => _openPanels.Remove(panel);

    internal void ProcessFrame()
    {
        RebuildLayouts();
        ProcessPointer();
    }
}
