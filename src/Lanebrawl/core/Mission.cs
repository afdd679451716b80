namespace Lanebrawl.Core;

/// <summary>A daily mission: its label (every "0" stands for the target) and one target per difficulty slot.</summary>
public sealed class Mission
{
    public string label = "";
    public int[] amountsToReach = [];
}
