using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// Paces the interstitials; it lives on the ads root and is reached through it. One may play only past
/// the cooldowns after the last interstitial and the last rewarded video, from the minimum level, and
/// once the manager has re-armed after the last one.
/// </summary>
public sealed partial class InterstitialManager : Component
{
    public const string Placement = "interstitial";
    public const string ForcedPlacement = "interstitial_forced";

    // Long enough that a player winning quick levels does not meet one after every level.
    [SerializeField] private float timer = 45f;
    private float currentTime;
    private bool canShowInters;

    /// <summary>How long the manager stays disarmed after an interstitial.</summary>
    public float Timer
    {
        get => timer;
        set => timer = value;
    }

    internal bool Armed => canShowInters;

    public void InitializeInterstitialAds() { }

    public bool isInterstitialReady() => VexoAds.IsInterstitialReady;

    // Real time: a paused game (time scale 0) must still re-arm.
    protected override void Update()
    {
        if (canShowInters) return;
        currentTime += Time.unscaledDeltaTime;
        if (currentTime < timer) return;
        currentTime = 0f;
        canShowInters = true;
    }

    /// <summary>The regular interstitial. False: nothing shows and the caller goes on; true: <paramref name="onClosed"/> runs when it closes.</summary>
    public bool TryToShowInterstitial(Action? onClosed)
    {
        if (NoAds()) return false;
        float now = Time.unscaledTime;
        if (now - InterOpenImplementation.lastInterstitialShowTime <= VodozoRemoteConfigs.ads_int_cooldown_int) return false;
        if (now - RV_Manager.LastTimeRvShowed < VodozoRemoteConfigs.ads_rv_cooldown_inters) return false;
        if (SaveLoadManager.Instance.GetPlayerData().currentLevel < VodozoRemoteConfigs.ads_inter_minLevel) return false;
        if (!VexoAds.IsInterstitialReady) return false;
        if (!canShowInters) return false;
        return VexoAds.TryShowInterstitial(Placement, () => Closed(onClosed));
    }

    /// <summary>The forced entry: only the no-ads rule and a fixed 30 s after the last interstitial hold it back.</summary>
    public bool ShowInterstitial(Action? onClosed)
    {
        if (NoAds()) return false;
        if (Time.unscaledTime - InterOpenImplementation.lastInterstitialShowTime <= 30f) return false;
        return VexoAds.TryShowInterstitial(ForcedPlacement, () => Closed(onClosed));
    }

    private void Closed(Action? onClosed)
    {
        canShowInters = false;
        currentTime = 0f;
        InterOpenImplementation.isReturnedFromInter = true;
        InterOpenImplementation.lastInterstitialShowTime = Time.unscaledTime;
        onClosed?.Invoke();
    }

    /// <summary>Ads bought away, or switched off in god mode.</summary>
    internal static bool NoAds()
    {
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        return record.noAdsPurchased || record.allInOnePurchased || (manager.isGodMode && record.adsDisabled);
    }
}
