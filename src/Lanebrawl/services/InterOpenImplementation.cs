using System.Collections;
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// The resume splash: when the player comes back to the game (the window restored or focused again) it may
/// cover the game with a short splash and then show an interstitial of its own placement. The return from a
/// full-screen ad is not a resume, nothing shows while the offer popup is open, and it keeps its own cooldown
/// and one after the last interstitial. It also holds the time stamps the interstitials share with it.
/// </summary>
public sealed class InterOpenImplementation : Component
{
    public const string Placement = "inter_open";

    private static readonly Singleton<InterOpenImplementation> Slot = new(DuplicateRule.KeepFirst, persistent: true);

    /// <summary>Unscaled time when the last interstitial of any kind closed; 0 until one has.</summary>
    private static readonly WorldLocal<float> LastInterstitialShowTimeLocal = new();
    public static float lastInterstitialShowTime { get => LastInterstitialShowTimeLocal.Value; set => LastInterstitialShowTimeLocal.Value = value; }

    /// <summary>The app comes back from a full-screen ad, not from the background.</summary>
    private static readonly WorldLocal<bool> IsReturnedFromInterLocal = new();
    public static bool isReturnedFromInter { get => IsReturnedFromInterLocal.Value; set => IsReturnedFromInterLocal.Value = value; }

    [SerializeField] private Canvas? _canvas;
    private float lastInterOpenShownTime;
    private bool isStoreActive;

    internal static InterOpenImplementation? Instance => Slot.Instance;

    /// <summary>The splash covers the game.</summary>
    internal bool SplashShown => _canvas is { gameObject.activeSelf: true };

    protected override void Awake()
    {
        if (Slot.Holds(this) || !Slot.Claim(this)) return;
        _canvas?.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        GameEvents.OnStoreEnter.SubscribeWhileEnabled(this, StoreEnter);
        GameEvents.OnStoreExit.SubscribeWhileEnabled(this, StoreExit);
    }

    private void StoreEnter() => isStoreActive = true;

    private void StoreExit() => isStoreActive = false;

    // Going to the background does nothing here; only the return starts the check.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && Slot.Holds(this)) StartCoroutine(ResumeCheck());
    }

    private static bool AdsOff()
    {
        var manager = SaveLoadManager.Instance;
        var record = manager?.GetPlayerData();
        return record is null || record.noAdsPurchased || record.allInOnePurchased;
    }

    // Real time throughout: the game may come back paused (time scale 0), behind a video.
    private IEnumerator ResumeCheck()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSecondsRealtime(0.1f);
        if (AdsOff() || (SaveLoadManager.Instance?.isGodMode ?? false) || isStoreActive) yield break;
        // Focus that comes back to the window while an ad still covers it is the ad's, not a resume.
        if (VexoAds.IsShowingFullScreen) isReturnedFromInter = true;
        float since = Time.unscaledTime - lastInterOpenShownTime;
        if (!isReturnedFromInter && since > VodozoRemoteConfigs.ads_InterOpen_cooldown)
        {
            StartCoroutine(Splash());
            yield break;
        }
        Log.Info("Load Inter not ready " + VodozoRemoteConfigs.ads_InterOpen_cooldown.ToString(CultureInfo.InvariantCulture)
            + " + " + since.ToString(CultureInfo.InvariantCulture));
        isReturnedFromInter = false;
    }

    private IEnumerator Splash()
    {
        _canvas?.gameObject.SetActive(true);
        Banner()?.HideBanner();
        lastInterOpenShownTime = Time.unscaledTime;
        yield return new WaitForSecondsRealtime(VodozoRemoteConfigs.ads_InterOpen_delay);
        var manager = SaveLoadManager.Instance;
        bool godAdsOff = manager is not null && manager.isGodMode && manager.GetPlayerData().adsDisabled;
        if (!AdsOff() && !godAdsOff && VodozoRemoteConfigs.ads_InterOpen_AppResume == 1 && VexoAds.IsInterstitialReady
            && Time.unscaledTime - lastInterstitialShowTime >= VodozoRemoteConfigs.ads_InterOpen_cooldown_inters)
        {
            isReturnedFromInter = true;
            lastInterOpenShownTime = Time.unscaledTime;
            // A refused request shows nothing: the next return must not be taken for the return from an ad.
            if (!VexoAds.TryShowInterOpen(Placement, ResumeAdClosed)) isReturnedFromInter = false;
        }
        _canvas?.gameObject.SetActive(false);
        Banner()?.TryToShowBanner();
    }

    private void ResumeAdClosed()
    {
        lastInterOpenShownTime = Time.unscaledTime;
        StartCoroutine(ClearReturnedFlag());
    }

    private static IEnumerator ClearReturnedFlag()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSecondsRealtime(2.5f);
        isReturnedFromInter = false;
    }

    private static BannerManager? Banner() => MaxSdkManager.Instance?.bannerManager;

    internal static void ResetForTests()
    {
        lastInterstitialShowTime = 0f;
        isReturnedFromInter = false;
    }
}
