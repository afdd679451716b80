using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The fever level's last stretch played in a real window, keeping screenshots in artifacts/ of the
/// booster and first ring, the jump over the gap, the branch, the narrow stretch and the monkey bars.
/// </summary>
[Collection(Display.Name)]
public sealed class MoverWindowTests
{
    [Fact]
    public void The_movers_of_the_fever_level_show_in_the_window()
    {
        using var window = WindowShots.OpenWindow();
        using var game = new GameHarness(testLevels: true);
        var host = game.Host;
        game.SeedRecord(r => r.currentLevel = 6);
        game.StartGameScene();
        var renderer = new SceneRenderer(window.Backend!);
        game.World.Draw = null;
        host.Step(5);
        var road = game.Player.GetComponent<SplineFollower>()!.spline!;
        // Put on the new stretch at the level it has there on the best route; the run is played unseen.
        game.Player.characterLevel = 139;
        game.Movement.SetPlayerPosition(0.50f);
        game.PressToStart();

        void Seen(string name)
        {
            game.World.Draw = renderer.Render;
            host.Step();
            WindowShots.Shot(name);
            game.World.Draw = null;
        }

        void RunTo(double fraction, float offset)
        {
            for (int i = 0; i < 60 * 30 && road.Project(game.Player.transform.position).percent < fraction; i++) game.SteerStep(offset);
        }

        RunTo(0.53, 0f);
        Seen("movers-1-booster-ring");
        Assert.True(host.RunUntil(() => game.Movement.YOffset > 1.4f, 5f));
        Seen("movers-2-jump");
        RunTo(0.646, 0f);
        RunTo(0.70, 1f);
        Seen("movers-3-side-path");
        RunTo(0.835, 0f);
        Seen("movers-4-narrow-ring");
        RunTo(0.90, 0f);
        Assert.True(game.Movement.YOffset > 1f);
        Seen("movers-5-monkey-bar");
        Assert.Empty(game.Errors);
    }
}
