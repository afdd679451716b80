namespace Lanebrawl.Platform;

/// <summary>The UI of one world: layout and pointer events, run by the world each frame.</summary>
public sealed partial class UISystem
{
    private readonly World _world;

    internal UISystem(World world) => _world = world;

    internal void ProcessFrame() => RebuildLayouts();

    public void RebuildLayouts() { }
}
