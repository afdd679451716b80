using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>Paces the interstitials; it lives on the ads root and is reached through it.</summary>
public sealed partial class InterstitialManager : Component
{
    public void InitializeInterstitialAds() { }
}
