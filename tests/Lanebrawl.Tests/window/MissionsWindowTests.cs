/*
 * Shows three mission scenes one after another in one shared window, each with its own harness and
 * seeded record. The record and the wall clock are set before the scene starts, so it comes up
 * with them. The scene's name then picks the record's letter state, the action taken and the
 * shot's file name.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>The daily missions and the daily word in a real window, kept as screenshots in artifacts/ to be looked at.</summary>
[Collection(Display.Name)]
public sealed class MissionsWindowTests
{
    [Fact]
    public void The_missions_popup_the_runtime_letter_and_the_word_s_claim_draw_in_the_window()
    {
        Assert.True(WindowShots.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        using var window = WindowShots.OpenWindow();
        foreach (var scene in new[] { "missions-popup", "daily-letter", "word-claim" })
        {
            using var game = new GameHarness(testLevels: true);
            var host = game.Host;
            var asset = Resources.Load<MissionsAsset>("design/Missions");
            game.SeedRecord(r =>
            {
                (r.currentLevel, r.currentMoney, r.playerBossFightLevel) = (asset.missionsStartLevel, 240, 2);
                r.playerStartLevelTier = 1; // no onboarding hint over the start screen
                // With the clock set to 17:24:30 on the day before, 6 hours, 35 minutes and 30
                // seconds remain until this midnight.
                r.dailyMissionExpirationTime = new DateTime(2026, 3, 11);
                r.dailyMissionLetterCounter = scene == "word-claim" ? 5 : 2;
                r.dailyMissionRewardReady = scene == "word-claim";
                r.currentMissions = [MissionId.completeLevel, MissionId.beatEnemy, MissionId.collectGem];
                r.missionsAmount = new() { [MissionId.completeLevel] = 3, [MissionId.beatEnemy] = 22, [MissionId.collectGem] = 40 };
            });
            game.World.WallClock.Set(new DateTime(2026, 3, 10, 17, 24, 30));
            game.World.Draw = null;
            game.StartGameScene();
            host.Step(3);
            game.World.Draw = new SceneRenderer(window.Backend!).Render;
            var button = Component.FindObjectOfType<MissionsButton>()!;
            if (scene == "daily-letter")
            {
                game.PressToStart();
                host.RunSeconds(0.5f);
                // Hands the letter the player's pickup box directly, so the shot does not depend
                // on steering into it.
                Component.FindObjectOfType<CollectableLetterController>()!.GetHittedBy(game.Player.transform.Find("PickupBox")!, "pickupHitbox");
                host.RunSeconds(0.55f);
            }
            else
            {
                // Both remaining scenes tap the same button; only the seeded letter count and
                // reward flag set them apart.
                var r = button.GetComponent<UIRect>()!.GetScreenRect();
                host.TapCentre(r);
                host.RunSeconds(1.2f);
            }
            WindowShots.Shot(scene);
            Assert.Empty(game.Errors);
        }
    }
}
