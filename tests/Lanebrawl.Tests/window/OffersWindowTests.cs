/*
 * Draws seven scenes in one shared window, giving each a fresh game with a record seeded for it.
 * The game runs undrawn until the start screen is past its loading fade. Only then is the window's
 * renderer attached, and the switch on the scene name taps or raises events to reach the wanted
 * screen. That name also picks the seed, the waits and the picture's file name, so a new scene has
 * to be added in each of those places.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The offers, the prize reveal, the gift screen and the leaderboard drawn in a real window and kept in
/// artifacts/ to be looked at; the gift screen and the leaderboard are opened by raising their events.
/// </summary>
[Collection(Display.Name)]
public sealed class OffersWindowTests
{
    /// <summary>
    /// Steps one frame after the tap, so the game has handled it before the caller looks for what
    /// it opened.
    /// </summary>
    private static void Tap(HeadlessHost host, Transform screen, string path)
    {
        host.TapCentre(screen.Find(path)!);
        host.Step();
    }

    [Fact]
    public void The_offers_the_gift_screen_and_the_leaderboard_draw_in_the_window()
    {
        using var window = WindowShots.OpenWindow();
        foreach (var scene in new[] { "offers-no-ads", "offers-bundles", "offers-bundle-reveal", "gift-60", "gift-100", "leaderboard-before", "leaderboard-after" })
        {
            using var game = new GameHarness(testLevels: true);
            var host = game.Host;
            game.SeedRecord(r =>
            {
                (r.currentLevel, r.currentMoney) = (2, 240);
                // Both upgrades bought once: no onboarding hint stands over the start screen's offers.
                (r.playerStartLevelTier, r.playerBossFightLevel) = (1, 1);
                // The seeds fix the texts asserted below: 40 must end at 60% with two apparels
                // already unlocked, and 50 must end at 100% without them, so the gains are 20 and
                // 50.
                if (scene == "gift-60") (r.apparelsUnlocked, r.currentGiftPercentage) = ([Apparel.glovesBlack, Apparel.basket], 40);
                if (scene == "gift-100") r.currentGiftPercentage = 50;
            });
            // Frames stepped from here until the renderer is attached advance the game without
            // drawing it.
            game.World.Draw = null;
            game.StartGameScene();
            // Past the loading overlay's fade.
            host.RunSeconds(1.5f);
            game.World.Draw = new SceneRenderer(window.Backend!).Render;
            var start = EngineObject.FindObjectOfType<LevelStartUI>()!.transform;
            switch (scene)
            {
                case "offers-no-ads":
                    Tap(host, start, "NoAds/Button");
                    host.RunSeconds(0.6f);
                    break;
                case "offers-bundles":
                case "offers-bundle-reveal":
                    Tap(host, start, "Bundles");
                    host.RunSeconds(0.3f);
                    if (scene == "offers-bundle-reveal")
                    {
                        // The bundle is picked by its place, the third child, so reordering the
                        // bundles changes what is bought here.
                        var legend = EngineObject.FindObjectOfType<ShopBundlesUI>()!.transform.Find("Bundles")!.GetChild(2);
                        Tap(host, legend, "Buy");
                        var prizes = PrizesSpawner.Instance!;
                        var picture = prizes.transform.Find("Prize")!;
                        // The gems land, then the first item pops in and holds.
                        Assert.True(host.RunUntil(() => picture.localScale.X > 0.99f, 6f), "no prize came in");
                        host.RunSeconds(0.6f);
                    }
                    break;
                case "gift-60":
                case "gift-100":
                    GameEvents.OnLevelCompletedUiClosed.Invoke();
                    host.RunSeconds(scene == "gift-60" ? 2.2f : 1.56f);
                    Assert.Equal(scene == "gift-60" ? "60% Unlocked" : "100% Unlocked",
                        EngineObject.FindObjectOfType<GiftUI>()!.transform.Find("Percentage")!.gameObject.GetComponent<UIText>()!.text);
                    break;
                case "leaderboard-before":
                case "leaderboard-after":
                    // The score is raised before the event, so the board opens with a gain for the
                    // player's cell to climb by.
                    game.Record.currentScore += 60;
                    GameEvents.OnCanShowLeaderboard.Invoke(true);
                    var board = EngineObject.FindObjectOfType<LeaderboardManager>()!;
                    var you = board.GetComponentsInChildren<LeaderboardCell>().Single(c => c.nickname == "YOU");
                    if (scene == "leaderboard-before") host.RunSeconds(0.9f);
                    else
                    {
                        // Reaching the new place is not enough: a cell there at scale 1.05 still
                        // counts as moving, and the wait goes on for up to 10 seconds.
                        Assert.True(host.RunUntil(() => you.position == board.newPlayerPos && you.transform.localScale.X < 1.001f, 10f), "the climb did not land");
                        host.Step();
                    }
                    break;
            }
            WindowShots.Shot(scene);
            // Checked inside the loop, while this scene's game is still alive, so a failure stops
            // the scenes after it.
            Assert.Empty(game.Errors);
        }
    }
}
