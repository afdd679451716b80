/*
 * Opens the start screen from records chosen to bring up a particular hint, offer or rewards
 * panel, checks that it is the one showing, then keeps a shot. Most tests go through GameWindow,
 * which has the scene settled before they act. The VIP offer test builds its window and harness
 * itself and attaches the renderer only once the offer is up.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>The start screen's hints and offers in a real window, kept as screenshots in artifacts/ to be looked at.</summary>
[Collection(Display.Name)]
public sealed class MetaScreensWindowTests
{
    /// <summary>
    /// Taps the middle of the target's rectangle on screen, then runs a frame before the caller
    /// checks the result. The target must carry a UIRect, or the lookup fails on null.
    /// </summary>
    private static void Press(HeadlessHost host, GameObject target)
    {
        var r = target.GetComponent<UIRect>()!.GetScreenRect();
        host.TapCentre(r);
        host.Step();
    }

    [Fact]
    public void Each_onboarding_hint_draws_in_its_turn()
    {
        using var w = GameWindow.Open(new GameState { Level = 1, Record = r => r.currentMoney = 300 });
        var screen = EngineObject.FindObjectOfType<LevelStartUI>()!.transform;
        var onboarding = EngineObject.FindObjectOfType<OnBoardingManger>()!;
        Assert.True(onboarding.OnBoardingIsActive());
        w.Shot("onboarding-1-start-level");
        // The first upgrade press must leave onboarding active, with the next hint drawn; only the
        // second press ends it.
        Press(w.Host, screen.Find("Upgrades/UpgradePlayerLevel")!.gameObject);
        Assert.True(onboarding.OnBoardingIsActive());
        w.Shot("onboarding-2-boss-fight");
        Press(w.Host, screen.Find("Upgrades/UpgradeBossFight")!.gameObject);
        Assert.False(onboarding.OnBoardingIsActive());
        w.Host.RunSeconds(0.5f);
        w.Shot("onboarding-done");
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void The_shop_hint_points_at_the_shop_beside_it()
    {
        // Both upgrades already stand at 1 while onboarding is not completed, so the shop is the
        // hint that remains.
        using var w = GameWindow.Open(new GameState { Level = 7, Record = r => (r.playerStartLevelTier, r.playerBossFightLevel, r.currentMoney, r.onBoardingCompleted) = (1, 1, 5000, false) });
        var onboarding = EngineObject.FindObjectOfType<OnBoardingManger>()!;
        Assert.Equal("Shop", (onboarding.Hinted as Component)?.gameObject.name);
        w.Host.RunSeconds(0.5f);
        w.Shot("onboarding-3-shop");
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void The_vip_level_offer_draws_over_the_start_screen()
    {
        Assert.True(WindowShots.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        using var window = WindowShots.OpenWindow();
        using var game = new GameHarness();
        game.SeedRecord(r => (r.currentLevel, r.levelsPassedFromVip, r.playerStartLevelTier, r.playerBossFightLevel, r.currentMoney) = (7, 5, 1, 1, 40));
        game.World.Draw = null;
        game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = 2f });
        var offer = EngineObject.FindObjectOfType<VipLevelPopup>()!;
        // Waits on the offer itself, for at most five seconds of game time, instead of a fixed
        // number of frames. None of this is drawn: the renderer goes on after one more second, for
        // the single frame that the shot keeps.
        Assert.True(game.Host.RunUntil(() => offer.IsShown, 5f), "no VIP offer");
        game.Host.RunSeconds(1f);
        game.World.Draw = new SceneRenderer(window.Backend!).Render;
        game.Host.Step();
        WindowShots.Shot("vip-level-offer");
        Assert.Empty(game.Errors);
    }

    [Theory]
    // days unlocked in the cycle and the days claimed: the screen as it opens on that day
    [InlineData(0, "", "seven-day-1")]
    [InlineData(3, "1,2", "seven-day-4-one-unclaimed")]
    [InlineData(6, "1,2,3,4,5,6", "seven-day-7")]
    public void The_seven_day_rewards_draw_as_they_open_on_a_new_day(int unlocked, string claimed, string shot)
    {
        // The world's clock runs on the system's: yesterday unlocked the last day, so today unlocks the next.
        double today = DailyRewardsUI.DayNumber(DateTime.Now);
        using var w = GameWindow.Open(new GameState
        {
            Level = 6,
            Record = r =>
            {
                (r.playerStartLevelTier, r.playerBossFightLevel) = (1, 1);
                (r.dailyRewardCurrentDay, r.lastRewardedDay) = (unlocked, today - 1);
                // Days count from one in the test data and from zero in the array, so "1,2" marks
                // entries 0 and 1. Blank pieces are dropped because int.Parse would throw on them.
                foreach (var d in claimed.Split(',', StringSplitOptions.RemoveEmptyEntries)) r.dailyRewardsClaimed[int.Parse(d, System.Globalization.CultureInfo.InvariantCulture) - 1] = true;
            },
        });
        Assert.True(EngineObject.FindObjectOfType<DailyRewardsUI>()!.IsOpen);
        w.Host.RunSeconds(0.5f);
        w.Shot(shot);
        // Only the first case goes on to close the panel, so the start screen's shot is written
        // once.
        if (unlocked == 0)
        {
            // Closed: the start screen with the button that opens it again.
            Press(w.Host, EngineObject.FindObjectOfType<DailyRewardsUI>()!.Close!.gameObject);
            w.Host.RunSeconds(0.5f);
            w.Shot("seven-day-closed-start-screen");
        }
        Assert.Empty(w.Game.Errors);
    }
}
