using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The end of level 2 played in a real window, frame by frame on the game's clock, keeping screenshots of
/// the duel, the final punch, the boss in flight and its landing in artifacts/ to be looked at.
/// </summary>
[Collection(Display.Name)]
public sealed class BossFightWindowTests
{
    [Fact]
    public void The_duel_and_the_wall_punch_play_to_the_boss_landing_in_the_window()
    {
        using var window = WindowShots.OpenWindow();
        foreach (int level in new[] { 4, 1 })
        {
            using var game = new GameHarness(testLevels: true);
            var host = game.Host;
            game.World.Draw = null;
            game.SeedRecord(r => r.currentLevel = level);
            game.StartGameScene();
            // The run to the boss is played unseen; the window draws from the fight on.
            var renderer = new SceneRenderer(window.Backend!);
            GameEvents.OnPlayerBossFight += _ => game.World.Draw = renderer.Render;
            bool beaten = false, completed = false;
            GameEvents.OnBossDefeated += (_, _) => beaten = true;
            GameEvents.OnLevelCompleted += (_, _) => completed = true;
            host.Step(5);
            LevelTwoRoute.RunToTheBoss(host);
            string prefix = level == 4 ? "boss-duel" : "boss-walls";
            if (level == 4)
            {
                Assert.True(host.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 3f));
                for (int i = 0; i < 6; i++) host.Tap(270, 300);
                host.Step(10);
                WindowShots.Shot(prefix + "-1-fight");
                for (int i = 0; i < 60 && !beaten; i++) host.Tap(270, 300);
            }
            Assert.True(host.RunUntil(() => beaten, 3f));
            host.RunSeconds(0.25f);
            WindowShots.Shot(prefix + "-2-punch");
            // In flight: high over the blocks after the duel, through the open walls after the punch.
            host.RunSeconds(level == 4 ? 1.5f : 1.2f);
            WindowShots.Shot(prefix + "-3-flight");
            Assert.True(host.RunUntil(() => completed, 12f));
            host.RunSeconds(1f);
            WindowShots.Shot(prefix + "-4-landing");
            Assert.Empty(game.Errors);
        }
    }
}
