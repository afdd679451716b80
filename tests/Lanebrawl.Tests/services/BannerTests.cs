/*
 * Checks when the banner ad comes up after a level load and when BannerManager gives up trying.
 * Boot seeds the saved record and starts the game with the ad network, and must run first, since
 * Banner dereferences the manager's singleton. The tests then advance simulated time and read two
 * facts: whether an active AdBanner exists, and whether the manager still reports Trying. Reading
 * both separates a banner that is merely held back from one that is no longer wanted.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The banner's tries after each level load, on the simulated network and the game's clock.</summary>
public sealed class BannerTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    private BannerManager Banner => BannerManager.Instance!;

    private static bool BannerUp => Component.FindObjectOfType<AdBanner>() is { gameObject.activeInHierarchy: true };

    /// <summary>
    /// The edit runs after the level is set, so a caller can overwrite either, and both are in the
    /// record before the boot starts.
    /// </summary>
    private void Boot(int level, Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = level;
            edit?.Invoke(r);
        });
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f });
    }

    [Theory]
    // level, no-ads, all-in-one: whether the banner comes up ten seconds after the load
    [InlineData(1, false, false, true)]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(1, false, true, false)]
    public void The_banner_comes_from_the_first_level_after_the_load_unless_ads_are_off(int level, bool noAds, bool allInOne, bool shown)
    {
        Boot(level, r => (r.noAdsPurchased, r.allInOnePurchased) = (noAds, allInOne));
        // Eleven seconds passes the ten-second mark with a margin. At level 0 without a purchase
        // the banner is still absent here, but Trying stays true.
        _game.Host.RunSeconds(11f);
        Assert.Equal(shown, BannerUp);
        // Without ads nothing keeps trying, however many levels load.
        Assert.Equal(level == 0 && !noAds && !allInOne, Banner.Trying);
        for (int i = 0; i < 3; i++)
        {
            _game.StartGameScene();
            _game.Host.RunSeconds(0.5f);
        }
        if (noAds || allInOne) Assert.False(Banner.Trying);
    }

    [Fact]
    public void A_purchase_made_later_ends_the_tries_and_an_open_panel_holds_the_banner_back()
    {
        Boot(2);
        // The loading overlay is a covered screen for a moment; a menu panel is one for as long as it is open.
        var go = new GameObject("Menu");
        go.transform.SetParent(LevelCompleted.instance!.transform, worldPositionStays: false);
        go.AddComponent<UIRect>().Stretch();
        var panel = go.AddComponent<UIPanel>();
        LevelCompleted.instance!.GetComponent<Canvas>()!.enabled = true;
        panel.Show();
        // Twenty-one seconds spans two ten-second waits, so Trying being true afterwards shows
        // that a blocked try is repeated rather than dropped.
        _game.Host.RunSeconds(21f);
        Assert.False(BannerUp);
        Assert.True(Banner.Trying);
        panel.Hide();
        _game.Host.RunSeconds(10f);
        Assert.True(BannerUp);
        Assert.False(Banner.Trying);

        _game.StartGameScene();
        Assert.True(Banner.Trying);
        // The purchase lands after the load has restarted the tries, so the flag has to be noticed
        // while they are already running.
        _game.Record.noAdsPurchased = true;
        _game.Host.RunSeconds(10.5f);
        Assert.False(Banner.Trying);
    }

    [Theory]
    [InlineData(CalendarScreen.Monthly)]
    [InlineData(CalendarScreen.Chests)]
    [InlineData(CalendarScreen.Doubles)]
    public void A_calendar_panel_open_holds_the_banner_back_until_it_closes(string button)
    {
        _game.World.WallClock.Set(new DateTime(2026, 12, 28, 10, 0, 0));
        Boot(2);
        _game.Host.RunSeconds(1.5f);
        var calendar = new CalendarScreen(_game);
        calendar.Open(button);
        // Single fails unless exactly one daily panel is active, so the panel closed below is
        // surely the one blocking the banner.
        var panel = Component.FindObjectsOfType<UIDailyPanel>().Single(p => p.IsActive);
        Assert.False(ViewsManager.Instance!.CheckUiAvailability());
        _game.Host.RunSeconds(21f);
        Assert.False(BannerUp);
        Assert.True(Banner.Trying);
        calendar.Close(panel);
        _game.Host.RunSeconds(10f);
        Assert.True(BannerUp);
    }
}
