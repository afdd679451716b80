/*
 * Checks that the built-in ad tunables are written by a hook that either runs at once or waits for
 * the core, and that one ads root outlives scene loads together with its managers. xUnit builds
 * the class anew for each case, so each gets its own GameHarness. Tunables and manager instances
 * are reached through statics, so the tests read them directly, before and after the step that
 * matters.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Services;

/// <summary>The ads root kept across scene loads, and the built-in ad tunables.</summary>
public sealed class AdsRootTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives the eight numbers and the list in the order that the expected tuples and the
    /// deconstruction below rely on.
    /// </summary>
    private static (int, int, int, int, int, int, int, int, List<int>?) Tunables() =>
    (
        VodozoRemoteConfigs.ads_InterOpen_AppResume, VodozoRemoteConfigs.ads_InterOpen_delay, VodozoRemoteConfigs.ads_InterOpen_cooldown,
        VodozoRemoteConfigs.ads_InterOpen_cooldown_inters, VodozoRemoteConfigs.ads_inter_minLevel, VodozoRemoteConfigs.ads_int_cooldown_int,
        VodozoRemoteConfigs.ads_rv_cooldown_inters, VodozoRemoteConfigs.ads_banner_min_level, VodozoRemoteConfigs.rateUsNow
    );

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_up_hook_writes_the_built_in_tunables_once_the_core_is_initialised(bool coreFirst)
    {
        AdNetworkSettings.Override = new AdNetworkSettings { initDelaySeconds = 0f };
        // Zeros and null beforehand show that the values checked at the end come from this hook
        // and not from an earlier case.
        Assert.Equal((0, 0, 0, 0, 0, 0, 0, 0, (List<int>?)null), Tunables());
        VexoCore.Start(_game.World, []);
        if (coreFirst) Assert.True(_game.Host.RunUntil(() => VexoCore.IsInitialized, 5f));
        int waitingBefore = VexoCore.InitializedHandlerCount;

        VodozoRemoteConfigs.CoreCallBack();

        // With the core ready the hook writes at once and adds no handler. Otherwise it adds one,
        // and the list stays null until the core has initialised.
        Assert.Equal(coreFirst ? waitingBefore : waitingBefore + 1, VexoCore.InitializedHandlerCount);
        Assert.Equal(coreFirst, VodozoRemoteConfigs.rateUsNow is not null);
        Assert.True(_game.Host.RunUntil(() => VexoCore.IsInitialized, 5f));
        var (appResume, delay, cooldown, cooldownInters, minLevel, intCooldown, rvCooldown, bannerMin, rateUs) = Tunables();
        Assert.Equal((0, 2, 90, 30, 3, 30, 30, 0), (appResume, delay, cooldown, cooldownInters, minLevel, intCooldown, rvCooldown, bannerMin));
        Assert.Equal([3, 3, 15, 50], rateUs);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_ads_root_is_kept_across_scene_loads_and_a_reloaded_copy_goes_with_its_managers(bool noAds, bool allInOne, bool bannerEnabled)
    {
        // Seeded before the scene starts, because the banner flag is checked straight after the
        // load; either purchase alone turns it off.
        _game.SeedRecord(r =>
        {
            r.noAdsPurchased = noAds;
            r.allInOnePurchased = allInOne;
        });
        _game.StartGameScene();
        var root = MaxSdkManager.Instance!;
        var (rv, banner, inters) = (root.rv_manager, root.bannerManager, root.interstitialManager);
        var (configs, analytics) = (VodozoRemoteConfigs.Instance, AnalyticsManager.Instance);
        Assert.NotNull(rv);
        Assert.NotNull(inters);
        Assert.Equal(bannerEnabled, banner!.bannerEnabled);

        // The second load brings its own copy of the root. After one more step a single object of
        // each type may remain, and it must be the first one.
        _game.StartGameScene();
        _game.Host.Step();

        Assert.Same(root, MaxSdkManager.Instance);
        Assert.Same(rv, root.rv_manager);
        Assert.Same(banner, root.bannerManager);
        Assert.Single(EngineObject.FindObjectsOfType<MaxSdkManager>());
        Assert.Single(EngineObject.FindObjectsOfType<RV_Manager>());
        Assert.Single(EngineObject.FindObjectsOfType<BannerManager>());
        Assert.Same(configs, VodozoRemoteConfigs.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<VodozoRemoteConfigs>());
        Assert.Same(analytics, AnalyticsManager.Instance);
        lock (_game.Logged) Assert.Single(_game.Logged, l => l.Message == "Max sdk awake");
    }
}
