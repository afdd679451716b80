namespace Lanebrawl.Platform.UI;

/// <summary>Lines its children up from the left.</summary>
public sealed class UIHorizontalLayoutGroup : UIStackLayoutGroup
{
    private protected override int Axis => 0;
}
