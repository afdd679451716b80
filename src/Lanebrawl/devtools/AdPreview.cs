using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>
/// Shows one ad as soon as the game scene is up and the ad network has one ready, so the ad screens
/// can be looked at in a window (the --ad-preview option): a rewarded video of a given type through
/// the game's own rewarded-video manager, an interstitial, or the banner.
/// </summary>
public sealed class AdPreview : Component
{
    public const string Banner = "banner";
    public const string Interstitial = "interstitial";

    public string kind = Banner;

    private bool _done;

    /// <summary>True when the option's value names something this preview can show.</summary>
    public static bool IsKnown(string kind) => kind is Banner or Interstitial || Enum.TryParse<RewardType>(kind, out _);

    public static void Start(World world, string kind)
    {
        var go = new GameObject(world, "AdPreview");
        DontDestroyOnLoad(go);
        go.AddComponent(new AdPreview { kind = kind });
    }

    protected override void Update()
    {
        if (_done || World.Current.Scenes.activeSceneIndex != GameBoot.GameScene || MaxSdkManager.Instance is not { } root) return;
        if (kind == Banner)
        {
            if (!MaxSdkAndroid.IsInitialized()) return;
            _done = true;
            VexoAds.ShowBanner();
        }
        else if (kind == Interstitial)
        {
            if (!VexoAds.IsInterstitialReady) return;
            _done = true;
            VexoAds.TryShowInterstitial(Interstitial, () => Log.Info("ad preview: the interstitial closed"));
        }
        else if (Enum.TryParse<RewardType>(kind, out var type) && root.rv_manager is { } rv && rv.IsRVReady())
        {
            _done = true;
            RV_Manager.OnRewardedVideoCompleted.Subscribe(this, t => Log.Info($"ad preview: rewarded video {t} completed"));
            RV_Manager.OnRewardedVideoFailed.Subscribe(this, t => Log.Info($"ad preview: rewarded video {t} failed"));
            rv.ShowRV(type);
        }
    }
}
