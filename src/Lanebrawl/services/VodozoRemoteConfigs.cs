/*
 * Keeps one set of pacing numbers per world and serves them through static properties, so callers
 * need no instance. CoreCallBack starts the filling: it runs FetchRemoteConfigs at once when the
 * core is initialised, or else leaves it waiting on VexoCore.OnInitialized. Until then a reader
 * finds zeros and a null rateUsNow, which RequestReview takes as no review levels. The component
 * holds none of the numbers; it claims the singleton slot, stays alive across scenes and takes the
 * waiting handler off when disabled.
 */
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

    // Each world keeps its own tunables; one slot holds them all.
    private sealed class Values
    {
        public int ads_InterOpen_AppResume;
        public int ads_InterOpen_delay;
        public int ads_InterOpen_cooldown;
        public int ads_InterOpen_cooldown_inters;
        public int ads_inter_minLevel;
        public int ads_int_cooldown_int;
        public int ads_rv_cooldown_inters;
        /// <summary>
        /// Gaps between review levels, not the levels themselves; RequestReview adds them up.
        /// </summary>
        public List<int>? rateUsNow;
        public int ads_banner_min_level;
    }

    private static readonly WorldLocal<Values> Local = new(() => new Values());

    public static int ads_InterOpen_AppResume { get => Local.Value.ads_InterOpen_AppResume; set => Local.Value.ads_InterOpen_AppResume = value; }
    public static int ads_InterOpen_delay { get => Local.Value.ads_InterOpen_delay; set => Local.Value.ads_InterOpen_delay = value; }
    public static int ads_InterOpen_cooldown { get => Local.Value.ads_InterOpen_cooldown; set => Local.Value.ads_InterOpen_cooldown = value; }
    public static int ads_InterOpen_cooldown_inters { get => Local.Value.ads_InterOpen_cooldown_inters; set => Local.Value.ads_InterOpen_cooldown_inters = value; }
    public static int ads_inter_minLevel { get => Local.Value.ads_inter_minLevel; set => Local.Value.ads_inter_minLevel = value; }
    public static int ads_int_cooldown_int { get => Local.Value.ads_int_cooldown_int; set => Local.Value.ads_int_cooldown_int = value; }
    public static int ads_rv_cooldown_inters { get => Local.Value.ads_rv_cooldown_inters; set => Local.Value.ads_rv_cooldown_inters = value; }
    public static List<int>? rateUsNow { get => Local.Value.rateUsNow; set => Local.Value.rateUsNow = value; }
    public static int ads_banner_min_level { get => Local.Value.ads_banner_min_level; set => Local.Value.ads_banner_min_level = value; }

    protected override void Awake()
    {
        Slot.Claim(this);
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Cancels a fill still waiting for the core; the values then stay as they are until
    /// CoreCallBack runs again. When nothing waits, the removal changes nothing.
    /// </summary>
    protected override void OnDisable() => VexoCore.OnInitialized -= FetchRemoteConfigs;

    /// <summary>The start-up hook: runs once, after the first scene of the app has loaded.</summary>
    internal static void CoreCallBack()
    {
        // An event does not call those who subscribe after it was raised, so a core that is
        // already initialised must be caught by this check.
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
        // Running sums give review levels 3, 6, 21 and 71, then one every 50 levels (121, 171) as
        // the last gap repeats.
        rateUsNow = [3, 3, 15, 50];
        ads_banner_min_level = 0;
    }

    internal static void ResetForTests()
    {
        // The handler goes first, so a core initialised later cannot refill the values cleared
        // below.
        VexoCore.OnInitialized -= FetchRemoteConfigs;
        Slot.Assign(null);
        ads_InterOpen_AppResume = ads_InterOpen_delay = ads_InterOpen_cooldown = ads_InterOpen_cooldown_inters = 0;
        ads_inter_minLevel = ads_int_cooldown_int = ads_rv_cooldown_inters = ads_banner_min_level = 0;
        rateUsNow = null;
    }
}
