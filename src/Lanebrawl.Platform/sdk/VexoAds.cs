namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The publisher's ads module as the game calls it. A show request is refused (false, and none of its
/// callbacks will ever run) while the module has no settings, is switched off, or has no ad provider
/// yet; an accepted one (true) is answered exactly once, on the main loop, after the call has returned.
/// </summary>
public static class VexoAds
{
    /// <summary>Set when the core starts the ads module.</summary>
    private static readonly WorldLocal<VexoAdsSettings?> SettingsLocal = new();
    public static VexoAdsSettings? Settings { get => SettingsLocal.Value; internal set => SettingsLocal.Value = value; }

    // The mediation SDK once it has initialised.
    private static readonly WorldLocal<AdNetwork?> ProviderLocal = new();
    internal static AdNetwork? Provider { get => ProviderLocal.Value; set => ProviderLocal.Value = value; }

    public static bool IsInterstitialReady => Provider?.IsReady(AdKind.Interstitial) ?? false;

    /// <summary>A full-screen ad covers the game.</summary>
    public static bool IsShowingFullScreen => AdOverlay.Showing is not null;

    public static bool IsRewardedReady => Provider?.IsReady(AdKind.Rewarded) ?? false;

    public static bool TryShowInterstitial(string placement, Action? onClosed, Dictionary<string, object>? extraData = null) =>
        Accepts() && Provider!.Show(AdKind.Interstitial, placement, null, onClosed);

    /// <summary>onRewarded runs when the reward is earned, always before onClosed; onClosed runs once when the video closes.</summary>
    public static bool TryShowRewarded(string placement, Action? onRewarded, Action? onClosed, Reward? reward = null, Dictionary<string, object>? extraData = null) =>
        Accepts() && Provider!.Show(AdKind.Rewarded, placement, onRewarded, onClosed);

    /// <summary>An interstitial shown for the app-resume placement.</summary>
    public static bool TryShowInterOpen(string placement, Action? onClosed, Dictionary<string, object>? extraData = null) =>
        Accepts() && Provider!.Show(AdKind.Interstitial, placement, null, onClosed);

    public static bool ShowBanner() => Accepts() && Provider!.ShowBanner();

    public static void HideBanner() => Provider?.HideBanner();

    private static bool Accepts()
    {
        if (Settings is null)
        {
            VexoLog.LogError("[VAD] Settings are null. VexoAds may not be initialized.");
            return false;
        }
        if (!Settings.Enabled)
        {
            VexoLog.LogWarning("[VAD] Vexo Ads is not enabled.", LogLevel.Minimal);
            return false;
        }
        if (Provider is null)
        {
            VexoLog.LogWarning("[VAD] Vexo Ads is still initializing. Ad request ignored.", LogLevel.Minimal);
            return false;
        }
        return true;
    }

    internal static void Reset()
    {
        Settings = null;
        Provider = null;
    }
}
