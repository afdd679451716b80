/*
 * Brings up each notice in turn and keeps a shot of it, some by a tap, some by replaying the
 * conditions that show them and some by opening them directly. Each notice gets its own GameWindow
 * in a using block, so one game and window are disposed before the next open and no state of that
 * game carries over.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The store's review sheet over a level, the links over the start screen, the privacy notice, the welcome-back
/// splash and the push-permission prompt, drawn in a real window and kept in artifacts/.
/// </summary>
[Collection(Display.Name)]
public sealed class NoticesWindowTests
{
    private static void Tap(HeadlessHost host, Transform t)
    {
        host.TapCentre(t);
        host.Step();
    }

    [Fact]
    public void The_review_sheet_and_the_links_draw_in_the_window()
    {
        using (var w = GameWindow.Open(new GameState { Level = 6, Record = r => r.onBoardingCompleted = true }))
        {
            var start = EngineObject.FindObjectOfType<LevelStartUI>()!.transform;
            w.Shot("links-button-start-screen");
            Tap(w.Host, start.Find("SettingsCanvas/LinksButton")!);
            w.Host.RunSeconds(0.6f);
            Assert.True(EngineObject.FindObjectOfType<LinksPopup>()!.IsOpen);
            w.Shot("links-panel");
        }
        using (var w = GameWindow.Open(new GameState
        {
            Level = 6,
            Record = r => r.onBoardingCompleted = true,
            Screen = game =>
            {
                // This callback runs after GameWindow has already loaded the scene once. The
                // configuration and the first-start flag are therefore set first and the scene is
                // started again, so that it comes up with both in place.
                VodozoRemoteConfigs.rateUsNow = [3, 3, 15, 50];
                SaveLoadManager.Instance.isFirstStart = false;
                game.StartGameScene();
                game.Host.RunSeconds(1.5f);
            },
        }))
        {
            var sheet = ReviewSheet.Showing;
            Assert.NotNull(sheet);
            sheet!.Pick(4);
            w.Shot("review-sheet");
        }
        using (var w = GameWindow.Open(new GameState { Level = 6, Record = r => r.onBoardingCompleted = true }))
        {
            // The text is keyed by language, and the key must match the "EN" passed to Open below.
            var config = new PrivacyPolicyUpdateConfig
            {
                Enable = true, Id = "2025-03", Date = "2025-03-01",
                Details = new() { ["EN"] = "We've updated our Privacy Policy. By continuing to play {APP_NAME}, you acknowledge these updates." },
            };
            PrivacyPolicyUpdateUI.Open(w.Game.World, config, "EN");
            w.Shot("privacy-notice");
        }
    }

    [Fact]
    public void The_welcome_back_splash_and_the_push_prompt_draw_in_the_window()
    {
        using (var w = GameWindow.Open(new GameState { Level = 6, Record = r => r.onBoardingCompleted = true, Ads = new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f } }))
        {
            var resume = EngineObject.FindObjectOfType<InterOpenImplementation>()!;
            w.Host.RunSeconds(91f);
            // The order matters: a frame has to run while paused, between the two calls, for the
            // game to go through a pause and a return. The splash is then checked 0.3 seconds
            // after resuming.
            w.Host.SetPaused(true);
            w.Host.Step();
            w.Host.SetPaused(false);
            w.Host.RunSeconds(0.3f);
            Assert.True(resume.SplashShown);
            w.Shot("resume-splash");
        }
        using (var w = GameWindow.Open(new GameState { Level = 6, Record = r => r.onBoardingCompleted = true }))
        {
            EngineObject.FindObjectOfType<OneSignalPermissionPromt>()!.ToggleMainPanel(true);
            w.Host.Step();
            w.Shot("push-prompt");
        }
    }
}
