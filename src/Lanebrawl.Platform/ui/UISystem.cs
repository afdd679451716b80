namespace Lanebrawl.Platform;

/// <summary>
/// The UI of one world. Each frame, after the first-frame calls, it lays out the UI and sends the
/// primary pointer's press, release, click, drag and scroll to the element under it (the topmost
/// raycast target); before drawing it lays the UI out again, so what Update changed shows at once.
/// Nothing here allocates in a steady frame.
/// </summary>
public sealed partial class UISystem
{
    private readonly World _world;

    internal UISystem(World world) => _world = world;

    internal void ProcessFrame()
    {
        RebuildLayouts();
        ProcessPointer();
    }
}
