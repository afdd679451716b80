namespace Lanebrawl.Platform.Sdk;

/// <summary>The configuration handed to the ads module at start-up.</summary>
public sealed class VexoAdsRemoteConfig
{
    public ZentrelConfig? Zentrel = new();
}
