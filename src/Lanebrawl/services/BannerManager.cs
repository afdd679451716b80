using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// Shows and hides the banner; it lives on the ads root, which sets it up once per run. Every level load
/// starts trying, every ten seconds, until the rules let the banner show.
/// </summary>
public sealed partial class BannerManager : Component
{
    // The ads root that carries it is kept for the run and removes its own later copies.
    private static readonly Singleton<BannerManager> Slot = new(DuplicateRule.LastWins);

    public static BannerManager? Instance => Slot.Instance;

    public const float RetrySeconds = 10f;

    public bool bannerEnabled = true;

    protected override void Awake()
    {
        if (Slot.Instance is not null) return;
        Slot.Claim(this);
        GameEvents.OnLevelGenerated.Subscribe(this, InitBannerState);
        GameEvents.OnGdprBannerEnabled.Subscribe(this, HideBanner);
        GameEvents.OnGdprBannerDisabled.Subscribe(this, TryToShowBanner);
    }

    /// <summary>Decided once per run: with ads bought away (or switched off in god mode) the banner never shows.</summary>
    public void InitializeBannerAds()
    {
        if (InterstitialManager.NoAds()) bannerEnabled = false;
    }

    private void InitBannerState() => TryToShowBanner();

    /// <summary>
    /// Starts trying. One repetition at a time: without ads a new one would otherwise be added at every
    /// level load and never end.
    /// </summary>
    public void TryToShowBanner()
    {
        trying = bannerEnabled;
        untilNextTry = RetrySeconds;
    }

    // The repetition, counted here rather than by a scheduled call, so it ends with the manager.
    private bool trying;
    private float untilNextTry;

    protected override void Update()
    {
        if (!trying) return;
        untilNextTry -= Time.deltaTime;
        if (untilNextTry > 0f) return;
        untilNextTry += RetrySeconds;
        ShowBanner();
    }

    private void StopTrying() => trying = false;

    public void HideBanner() => VexoAds.HideBanner();

    internal bool Trying => trying;

    private void ShowBanner()
    {
        if (!bannerEnabled)
        {
            StopTrying();
            return;
        }
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        if (record.currentLevel == 0) return;
        if (record.noAdsPurchased || record.allInOnePurchased || (manager.isGodMode && record.adsDisabled))
        {
            StopTrying();
            return;
        }
        if (FindObjectOfType<IScreenAvailability>(includeInactive: true) is { } views && !views.CheckUiAvailability()) return;
        // The ads module is not up yet (or never started, as in a benchmark run): try again later.
        if (!VexoCore.IsInitialized) return;
        if (record.currentLevel >= VodozoRemoteConfigs.ads_banner_min_level)
        {
            StopTrying();
            VexoAds.ShowBanner();
        }
    }
}
