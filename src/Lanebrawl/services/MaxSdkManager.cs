using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// The ads root: one object kept for the whole run that carries the rewarded-video, banner and
/// interstitial managers; every other part of the game reaches them through <see cref="Instance"/>.
/// </summary>
public sealed class MaxSdkManager : Component
{
    private static readonly Singleton<MaxSdkManager> Slot = new(DuplicateRule.KeepFirst, persistent: true);

    public static MaxSdkManager? Instance => Slot.Instance;

    [NonSerialized] public RV_Manager? rv_manager;
    [NonSerialized] public BannerManager? bannerManager;
    [NonSerialized] public InterstitialManager? interstitialManager;

    protected override void Awake()
    {
        if (Slot.Holds(this) || !Slot.Claim(this)) return;
        Log.Info("Max sdk awake");
        rv_manager = GetComponent<RV_Manager>();
        bannerManager = GetComponent<BannerManager>();
        interstitialManager = GetComponent<InterstitialManager>();
        bannerManager?.InitializeBannerAds();
    }
}
