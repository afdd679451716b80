/*
 * Plays out what happens when the player comes back to the window: whether the splash appears, how
 * long it stands and whether an ad follows. Each test boots with ads ready, usually runs 91 s to
 * get past the 90 s limit, and then calls AwayAndBack. That helper already uses 0.3 s of the
 * splash's 2 s, so the later waits are counted from there.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Services;

/// <summary>
/// The resume splash, on the headless host: the window is minimised and restored as a player does it, the
/// clock is the manual one, and the built-in tunables hold (2 s splash, 90 s between two, 30 s after an interstitial).
/// </summary>
public sealed class ResumeInterstitialTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Short delays get the ads ready quickly; the two show times decide how long a test waits
    /// before it can close an ad.
    /// </summary>
    private static AdNetworkSettings Network() => new() { initDelaySeconds = 0.2f, loadSeconds = 0.3f, interstitialSeconds = 3f, rewardedSeconds = 2f };

    private InterOpenImplementation Resume => InterOpenImplementation.Instance!;

    private void AwayAndBack()
    {
        // The pause needs a frame of its own, so the game sees both the leaving and the return.
        _game.Host.SetPaused(true);
        _game.Host.Step();
        _game.Host.SetPaused(false);
        _game.Host.RunSeconds(0.3f);
    }

    private bool Logged(string start)
    {
        lock (_game.Logged) return _game.Logged.Any(l => l.Message.StartsWith(start, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("long after the start", true)]
    [InlineData("soon after the start", false)]
    [InlineData("after an interstitial", false)]
    [InlineData("after a rewarded video", false)]
    [InlineData("offer popup open", false)]
    [InlineData("god mode", false)]
    [InlineData("no ads bought", false)]
    [InlineData("offer popup closed again", true)]
    public void A_return_to_the_window_shows_the_splash_only_under_its_rules(string when, bool splash)
    {
        _game.BootWithAdsReady(Network());
        var host = _game.Host;
        // Without this wait the return falls within 90 s of the start, which counts like a splash
        // just shown.
        if (when != "soon after the start") host.RunSeconds(91f);
        switch (when)
        {
            case "after an interstitial":
                Assert.True(MaxSdkManager.Instance!.interstitialManager!.ShowInterstitial(null));
                // The interstitial lasts 3 s, so at 3.5 s it can be closed. The return then comes
                // well within the 30 s that follow an ad.
                host.RunSeconds(3.5f);
                _game.TapAdClose();
                host.Step();
                Assert.True(InterOpenImplementation.isReturnedFromInter);
                break;
            case "after a rewarded video":
                _game.Rewarded.ShowRV(RewardType.revive);
                host.RunSeconds(2.5f);
                _game.TapAdClose();
                host.Step();
                break;
            case "offer popup open":
                GameEvents.OnStoreEnter.Invoke();
                break;
            case "offer popup closed again":
                GameEvents.OnStoreEnter.Invoke();
                GameEvents.OnStoreExit.Invoke();
                break;
            case "god mode":
                SaveLoadManager.Instance.isGodMode = true;
                break;
            case "no ads bought":
                _game.Record.noAdsPurchased = true;
                break;
        }
        AwayAndBack();

        Assert.Equal(splash, Resume.SplashShown);
        Assert.Equal(splash, host.ScreenRecorder.Shows("welcome back!"));
        // A return that is the ad's own, or one too soon, says so; one the rules keep quiet about says nothing.
        Assert.Equal(when is "soon after the start" or "after an interstitial" or "after a rewarded video", Logged("Load Inter not ready 90 + "));
        // After an interstitial this was true before the return, so the return itself uses up the
        // mark.
        Assert.False(InterOpenImplementation.isReturnedFromInter);

        // The splash stands 2 s, asks for no ad (the switch is off), and the next return within 90 s shows nothing.
        host.RunSeconds(2f);
        Assert.False(Resume.SplashShown);
        Assert.Null(AdOverlay.Showing);
        if (!splash) return;
        // Only about two seconds have passed since the first splash, far less than 90.
        AwayAndBack();
        Assert.False(Resume.SplashShown);
    }

    [Fact]
    public void The_splash_goes_after_its_two_seconds_of_real_time_even_when_the_game_stands_still()
    {
        _game.BootWithAdsReady(Network());
        _game.Host.RunSeconds(91f);
        // With the time scale at 0 scaled time stands still, so a splash timed by it would never
        // go.
        Time.timeScale = 0f;
        AwayAndBack();
        Assert.True(Resume.SplashShown);
        // 0.3 s + 1.6 s = 1.9 s, just short of the two seconds; the next 0.4 s takes it to 2.3 s.
        _game.Host.RunSeconds(1.6f);
        Assert.True(Resume.SplashShown);
        _game.Host.RunSeconds(0.4f);
        Assert.False(Resume.SplashShown);
        // The splash must not set the game running again when it closes.
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_switch_on_the_resume_ad_follows_the_splash_and_a_refused_one_leaves_no_mark(bool accepted)
    {
        _game.BootWithAdsReady(Network());
        Assert.True(_game.Host.RunUntil(() => VexoAds.IsInterstitialReady, 10f));
        _game.Host.RunSeconds(91f);
        VodozoRemoteConfigs.ads_InterOpen_AppResume = 1;
        // Switched off only after an ad has loaded, so the request is refused although an ad is at
        // hand.
        if (!accepted) VexoAds.Settings!.Enabled = false;
        AwayAndBack();
        // 1.8 s after the return the splash still stands and no ad has come up; the next half
        // second passes the two-second mark.
        _game.Host.RunSeconds(1.5f);
        Assert.True(Resume.SplashShown);
        Assert.Null(AdOverlay.Showing);
        _game.Host.RunSeconds(0.5f);

        // The splash goes at once, whether the ad came up over it or not.
        Assert.False(Resume.SplashShown);
        Assert.Equal(accepted, AdOverlay.Showing is not null);
        Assert.Equal(accepted, InterOpenImplementation.isReturnedFromInter);
        if (!accepted) return;
        Assert.True(_game.Host.ScreenRecorder.Shows(InterOpenImplementation.Placement));
        _game.Host.RunSeconds(3.5f);
        _game.TapAdClose();
        _game.Host.RunSeconds(2f);
        // The mark outlives the closing of the ad: it still holds after 2 s and is gone after 3 s.
        Assert.True(InterOpenImplementation.isReturnedFromInter);
        _game.Host.RunSeconds(1f);
        Assert.False(InterOpenImplementation.isReturnedFromInter);
    }
}
