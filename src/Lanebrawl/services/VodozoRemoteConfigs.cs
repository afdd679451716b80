using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// The pacing tunables of the ads and the review prompt. They are built in, not fetched: the start-up
/// hook writes them once the publisher core is initialised, before the game scene can become active.
/// </summary>
public sealed class VodozoRemoteConfigs : Component
{
    private static readonly Singleton<VodozoRemoteConfigs> Slot = new(DuplicateRule.KeepFirst);

    public static VodozoRemoteConfigs? Instance => Slot.Instance;

    private static readonly WorldLocal<int> Ads_InterOpen_AppResumeLocal = new();
    public static int ads_InterOpen_AppResume { get => Ads_InterOpen_AppResumeLocal.Value; set => Ads_InterOpen_AppResumeLocal.Value = value; }
    private static readonly WorldLocal<int> Ads_InterOpen_delayLocal = new();
    public static int ads_InterOpen_delay { get => Ads_InterOpen_delayLocal.Value; set => Ads_InterOpen_delayLocal.Value = value; }
    private static readonly WorldLocal<int> Ads_InterOpen_cooldownLocal = new();
    public static int ads_InterOpen_cooldown { get => Ads_InterOpen_cooldownLocal.Value; set => Ads_InterOpen_cooldownLocal.Value = value; }
    private static readonly WorldLocal<int> Ads_InterOpen_cooldown_intersLocal = new();
    public static int ads_InterOpen_cooldown_inters { get => Ads_InterOpen_cooldown_intersLocal.Value; set => Ads_InterOpen_cooldown_intersLocal.Value = value; }
    private static readonly WorldLocal<int> Ads_inter_minLevelLocal = new();
    public static int ads_inter_minLevel { get => Ads_inter_minLevelLocal.Value; set => Ads_inter_minLevelLocal.Value = value; }
    private static readonly WorldLocal<int> Ads_int_cooldown_intLocal = new();
    public static int ads_int_cooldown_int { get => Ads_int_cooldown_intLocal.Value; set => Ads_int_cooldown_intLocal.Value = value; }
    private static readonly WorldLocal<int> Ads_rv_cooldown_intersLocal = new();
    public static int ads_rv_cooldown_inters { get => Ads_rv_cooldown_intersLocal.Value; set => Ads_rv_cooldown_intersLocal.Value = value; }
    private static readonly WorldLocal<List<int>?> RateUsNowLocal = new();
    public static List<int>? rateUsNow { get => RateUsNowLocal.Value; set => RateUsNowLocal.Value = value; }
    private static readonly WorldLocal<int> Ads_banner_min_levelLocal = new();
    public static int ads_banner_min_level { get => Ads_banner_min_levelLocal.Value; set => Ads_banner_min_levelLocal.Value = value; }

    protected override void Awake()
    {
        Slot.Claim(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDisable() => VexoCore.OnInitialized -= FetchRemoteConfigs;

    /// <summary>The start-up hook: runs once, after the first scene of the app has loaded.</summary>
    internal static void CoreCallBack()
    {
        if (VexoCore.IsInitialized) FetchRemoteConfigs();
        else VexoCore.OnInitialized += FetchRemoteConfigs;
    }

    private static void FetchRemoteConfigs()
    {
        ads_int_cooldown_int = 30;
        ads_rv_cooldown_inters = 30;
        ads_InterOpen_AppResume = 0;
        ads_InterOpen_delay = 2;
        ads_InterOpen_cooldown = 90;
        ads_InterOpen_cooldown_inters = 30;
        ads_inter_minLevel = 3;
        rateUsNow = [3, 3, 15, 50];
        ads_banner_min_level = 0;
    }

    internal static void ResetForTests()
    {
        VexoCore.OnInitialized -= FetchRemoteConfigs;
        Slot.Assign(null);
        ads_InterOpen_AppResume = ads_InterOpen_delay = ads_InterOpen_cooldown = ads_InterOpen_cooldown_inters = 0;
        ads_inter_minLevel = ads_int_cooldown_int = ads_rv_cooldown_inters = ads_banner_min_level = 0;
        rateUsNow = null;
    }
}
