using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>What a reward looks like and the name it is reported under when claimed.</summary>
public sealed class ResourceData : DataAsset
{
    public Sprite? resourceSprite;
    public string resourceType = "";
}
