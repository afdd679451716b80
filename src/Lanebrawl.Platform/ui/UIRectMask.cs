namespace Lanebrawl.Platform.UI;

/// <summary>Shows its object's subtree only inside the object's rectangle, and takes presses only there (scroll viewports).</summary>
public sealed class UIRectMask : Component
{
}
