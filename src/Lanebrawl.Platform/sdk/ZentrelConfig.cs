namespace Lanebrawl.Platform.Sdk;

/// <summary>The ads module's Zentrel layer: a switch and one record per full-screen ad kind.</summary>
public sealed class ZentrelConfig
{
    public bool Enabled;

    public ZentrelAdTypeConfig Interstitial = new();

    public ZentrelAdTypeConfig Rewarded = new();
}
