/*
 * Checks which conditions let an interstitial play, comparing the regular route,
 * TryToShowInterstitial, with the forced one, ShowInterstitial. Boot waits until an ad is loaded
 * and the manager is armed, so a later refusal comes from the condition under test. The tests set
 * the static times of the last interstitial and the last video relative to unscaled time, then
 * follow a shown ad through its closing and the re-arming.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>When an interstitial may play, on the simulated network and the game's clock.</summary>
public sealed class InterstitialPacingTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    private InterstitialManager Manager => MaxSdkManager.Instance!.interstitialManager!;

    private void Boot(int level, Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = level;
            edit?.Invoke(r);
        });
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f });
        // One second keeps re-arming short; the pause test below relies on it when it waits 1.2
        // seconds.
        Manager.Timer = 1f;
        Assert.True(_game.Host.RunUntil(() => VexoAds.IsInterstitialReady && Manager.Armed, 5f));
    }

    /// <summary>
    /// Both cooldowns turn at 30 seconds, but differently: exactly 30 since the interstitial still
    /// refuses, while exactly 30 since a video allows. A recent video (29.5) or level 2 blocks only
    /// the regular route.
    /// </summary>
    [Theory]
    // seconds since the last interstitial and the last video, the level, no-ads, all-in-one: regular, forced
    [InlineData(30.5f, 40f, 3, false, false, true, true)]
    [InlineData(30f, 40f, 3, false, false, false, false)]
    [InlineData(40f, 29.5f, 3, false, false, false, true)]
    [InlineData(40f, 30f, 3, false, false, true, true)]
    [InlineData(40f, 40f, 2, false, false, false, true)]
    [InlineData(40f, 40f, 3, true, false, false, false)]
    [InlineData(40f, 40f, 3, false, true, false, false)]
    public void The_cooldowns_the_level_and_no_ads_decide(float sinceInter, float sinceVideo, int level, bool noAds, bool allInOne, bool regular, bool forced)
    {
        Boot(level, r => (r.noAdsPurchased, r.allInOnePurchased) = (noAds, allInOne));
        float now = Time.unscaledTime;
        InterOpenImplementation.lastInterstitialShowTime = now - sinceInter;
        RV_Manager.LastTimeRvShowed = now - sinceVideo;
        // Float subtraction can round, and an error here would push the exact 30-second row to the
        // other side of its limit, so the age is checked first.
        Assert.Equal(sinceInter, now - InterOpenImplementation.lastInterstitialShowTime);
        int closed = 0;
        Assert.Equal(regular, Manager.TryToShowInterstitial(() => closed++));
        // The forced route is tried only after a refusal. Both calls share one counter, so the
        // later check for 1 proves a single callback.
        if (!regular) Assert.Equal(forced, Manager.ShowInterstitial(() => closed++));
        bool shown = regular || forced;
        Assert.Equal(shown, AdOverlay.Showing is not null);
        if (!shown) return;
        _game.Host.RunSeconds(6f);
        _game.TapAdClose();
        _game.Host.Step(2);
        Assert.Equal(1, closed);
        // Closing disarms the manager and stamps the time: the next regular one must wait.
        Assert.False(Manager.Armed);
        Assert.False(Manager.TryToShowInterstitial(null));
    }

    [Fact]
    public void God_mode_with_ads_off_stops_both_and_the_timer_re_arms_while_the_game_is_paused()
    {
        Boot(5);
        // Both cooldowns are well past and the level is high enough, leaving god mode with ads
        // disabled as the cause of the refusals; clearing both flags lets the same call succeed.
        InterOpenImplementation.lastInterstitialShowTime = Time.unscaledTime - 40f;
        RV_Manager.LastTimeRvShowed = Time.unscaledTime - 40f;
        SaveLoadManager.Instance.isGodMode = true;
        _game.Record.adsDisabled = true;
        Assert.False(Manager.TryToShowInterstitial(null));
        Assert.False(Manager.ShowInterstitial(null));
        _game.Record.adsDisabled = false;
        SaveLoadManager.Instance.isGodMode = false;

        Assert.True(Manager.TryToShowInterstitial(null));
        _game.Host.RunSeconds(6f);
        _game.TapAdClose();
        _game.Host.Step();
        Assert.False(Manager.Armed);
        // With the time scale at zero, scaled time stands still, so the manager can re-arm only by
        // unscaled time.
        Time.timeScale = 0f;
        _game.Host.RunSeconds(1.2f);
        Assert.True(Manager.Armed);
        Time.timeScale = 1f;
    }
}
