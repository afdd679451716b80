namespace Lanebrawl.Platform.UI;

/// <summary>Stacks its children from the top down.</summary>
public sealed class UIVerticalLayoutGroup : UIStackLayoutGroup
{
    private protected override int Axis => 1;
}
