using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>Shows and hides the banner; it lives on the ads root, which sets it up once per run.</summary>
public sealed partial class BannerManager : Component
{
    public bool bannerEnabled = true;

    /// <summary>Decided once per run: with ads bought away (or switched off in god mode) the banner never shows.</summary>
    public void InitializeBannerAds()
    {
        if (!SaveLoadManager.HasInstance) return;
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        if (record.noAdsPurchased || record.allInOnePurchased || (manager.isGodMode && record.adsDisabled)) bannerEnabled = false;
    }
}
