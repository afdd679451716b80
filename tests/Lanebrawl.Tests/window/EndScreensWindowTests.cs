/*
 * Brings the game to the end of a level in several ways and screenshots what stands on the screen.
 * The first test starts a new harness for each named scene, reaches the end by raising the
 * completion events or by really losing, and draws only once the moment to be seen has come. The
 * second test keeps drawing from before the boot, and goes through the key room with reward
 * videos, then the banner and an interstitial. The ad settings shorten the ad network's delays,
 * and the waits in the tests are chosen to fit them, so the two must change together.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>The screens at the end of a level in a real window, kept as screenshots in artifacts/ to be looked at.</summary>
[Collection(Display.Name)]
public sealed class EndScreensWindowTests
{
    [Fact]
    public void The_end_of_level_and_game_over_screens_draw_in_the_window()
    {
        Assert.True(WindowShots.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        // The game's own window, with the rounded font of headings and numbers that players see.
        using var window = WindowShots.OpenWindow();
        var ads = new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = 2f };
        foreach (var scene in new[] { "end-level", "end-environment", "end-gift", "end-minigame", "key-room", "game-over", "game-over-boss" })
        {
            using var game = new GameHarness(testLevels: true);
            var host = game.Host;
            // The level decides which ending comes up: 9 for the environment screen, 4 for the
            // boss defeat and the minigame, 1 for the rest.
            int level = scene switch { "end-environment" => 9, "game-over-boss" or "end-minigame" => 4, _ => 1 };
            // Too few gems for an upgrade: no onboarding hint stands over the start.
            game.SeedRecord(r => (r.currentLevel, r.currentMoney, r.currentKeys) = (level, 40, scene == "key-room" ? 3 : 0));
            // Nothing is drawn until a branch below sets the renderer, so the boot and the run to
            // the end go by unseen.
            game.World.Draw = null;
            game.BootWithAdsReady(ads);
            host.Step(3);
            var renderer = new SceneRenderer(window.Backend!);
            bool failed = false;
            // Subscribed before the run is played, because the loss happens inside the branches
            // below.
            GameEvents.OnLevelFailed += (_, _, _, _) => failed = true;
            if (scene.StartsWith("end", StringComparison.Ordinal))
            {
                if (scene == "end-gift")
                {
                    var gift = GameDesign.Instance!.shopAsset.rareGlovesOrder[0];
                    // The gift has to be in place before the completion events are raised.
                    LevelCompleted.instance!.chestGiftUnlocked = gift;
                }
                // The run has started, so the start screen is gone as it is at a real end.
                game.PressToStart();
                host.PointerUp();
                GameEvents.InvokeLevelCompletedEvent();
                // The amounts are set after the level is completed and before the screen is asked
                // for, so the shot shows known numbers.
                MoneyUI.instance!.gemsEarned = 20;
                MoneyUI.instance!.multipliedGemsEarned = 40;
                GameEvents.InvokeCanShowLevelCompletedUIEvent();
                game.World.Draw = renderer.Render;
                // Each screen is caught at its own moment: 2.6 seconds in for the minigame, 0.9
                // for the plain end of level.
                host.RunSeconds(scene switch { "end-environment" => 1.6f, "end-gift" => 1.5f, "end-minigame" => 2.6f, _ => 0.9f });
            }
            else if (scene == "key-room")
            {
                game.PressToStart();
                host.PointerUp();
                GameEvents.InvokeLevelCompletedEvent();
                GameEvents.InvokeCanShowLevelCompletedUIEvent();
                host.RunSeconds(0.3f);
                var room = Component.FindObjectOfType<KeyChestRoomUI>()!;
                LevelCompleted.instance!.NextButton();
                game.World.Draw = renderer.Render;
                // Three chests for the three keys seeded above.
                foreach (int chest in new[] { 0, 4, 8 })
                {
                    var r = room.transform.Find($"Chests/Chest{chest}")!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
                    host.TapCentre(r);
                    host.RunSeconds(0.3f);
                }
                host.RunSeconds(0.5f);
            }
            else
            {
                if (scene == "game-over") LevelTwoRoute.LosePastTheCheckpoint(host);
                else
                {
                    LevelTwoRoute.RunToTheBoss(host);
                    Assert.True(host.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 5f));
                    // One tap starts the duel's timer; with no more taps it runs out and the fight
                    // is lost.
                    host.Tap(270, 300);
                }
                // The failure comes some time after the losing moment, so it is awaited for up to
                // twelve seconds before drawing begins.
                Assert.True(host.RunUntil(() => failed, 12f));
                game.World.Draw = renderer.Render;
                host.RunSeconds(2f);
            }
            WindowShots.Shot(scene);
            Assert.Empty(game.Errors);
        }
    }

    /// <summary>
    /// Taps the middle of the object at this path below the root; the path must exist.
    /// </summary>
    private static void Tap(HeadlessHost host, Transform root, string path)
    {
        host.TapCentre(root.Find(path)!);
    }

    [Fact]
    public void The_key_chest_room_at_its_best_prize_an_interstitial_and_the_banner_draw_in_the_window()
    {
        using var window = WindowShots.OpenWindow();
        var ads = new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = 1f, interstitialSeconds = 3f };

        // The room played out with videos of keys until the best prize comes out (two make it certain).
        using (var game = new GameHarness(testLevels: true))
        {
            var host = game.Host;
            game.SeedRecord(r => (r.currentLevel, r.currentMoney, r.currentKeys) = (2, 240, 3));
            game.World.Draw = new SceneRenderer(window.Backend!).Render;
            game.BootWithAdsReady(ads);
            host.Step(3);
            game.PressToStart();
            host.PointerUp();
            GameEvents.InvokeLevelCompletedEvent();
            GameEvents.InvokeCanShowLevelCompletedUIEvent();
            host.RunSeconds(0.3f);
            Tap(host, LevelCompleted.instance!.transform, "Next");
            var room = Component.FindObjectOfType<KeyChestRoomUI>()!;
            Assert.True(room.IsOpen);
            int chest = 0;
            // Each round spends three keys and a video brings the next three. The chest number
            // carries on between rounds, so they open 0 to 2, 3 to 5 and 6 to 8: after two videos
            // all nine are open and the best prize must be out.
            for (int videos = 0; videos <= 2 && !room.BestPrizeOut; videos++)
            {
                for (int k = 0; k < 3 && chest < 9; k++, chest++)
                {
                    Tap(host, room.transform, $"Chests/Chest{chest}");
                    host.RunSeconds(0.4f);
                }
                if (room.BestPrizeOut) break;
                host.RunSeconds(0.6f);
                Tap(host, room.transform, "AddKeys");
                // Longer than the one second the rewarded video lasts, so the ad has finished
                // before its close button is tapped.
                host.RunSeconds(1.5f);
                game.TapAdClose();
                host.RunSeconds(0.8f);
            }
            Assert.True(room.BestPrizeOut);
            host.RunSeconds(0.8f);
            WindowShots.Shot("key-room-best-prize");
            Assert.Empty(game.Errors);
        }

        // The banner at the foot of the start screen, then an interstitial over a level in play.
        using (var game = new GameHarness(testLevels: true))
        {
            var host = game.Host;
            game.SeedRecord(r => r.currentLevel = 3);
            game.World.Draw = new SceneRenderer(window.Backend!).Render;
            game.BootWithAdsReady(ads);
            // The start screen is left standing for eleven seconds, by which time the banner must
            // be up.
            host.RunSeconds(11f);
            Assert.True(Component.FindObjectOfType<AdBanner>() is { gameObject.activeInHierarchy: true }, "the banner did not come up");
            WindowShots.Shot("banner-start-screen");
            game.PressToStart();
            host.RunSeconds(1.5f);
            host.PointerUp();
            // The call must report that an ad really went up, or the shots below would show only
            // the game.
            Assert.True(VexoAds.TryShowInterstitial(InterstitialManager.Placement, null));
            // Half a second into a three-second ad, so this shot catches it still playing.
            host.RunSeconds(0.5f);
            WindowShots.Shot("interstitial-over-the-game");
            // Now 3.5 seconds have passed in all, beyond the ad's three, so it is shown finished
            // and can be closed.
            host.RunSeconds(3f);
            WindowShots.Shot("interstitial-finished");
            game.TapAdClose();
            host.Step(2);
            // Closing the ad must leave no overlay behind.
            Assert.Null(AdOverlay.Showing);
            Assert.Empty(game.Errors);
        }
    }
}
