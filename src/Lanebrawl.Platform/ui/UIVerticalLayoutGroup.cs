namespace Lanebrawl.Platform;

/// <summary>Stacks its children from the top down.</summary>
public sealed class UIVerticalLayoutGroup : UILayoutGroup
{
    private protected override int Axis => 1;
}
