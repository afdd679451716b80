using System.Text;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The game scene as the splash hands it over (read and built while the logo stands) against the game scene loaded at once.</summary>
public class GameScenePrepareTests
{
    [Fact]
    public void The_game_scene_built_during_the_splash_comes_up_as_the_one_loaded_directly()
    {
        string direct = Run(throughSplash: false);
        string throughSplash = Run(throughSplash: true);

        Assert.Equal(direct, throughSplash);
    }

    private static string Run(bool throughSplash)
    {
        using var game = new GameHarness();
        game.Boot(new AdNetworkSettings { initDelaySeconds = 0 }, throughSplash ? GameBoot.SplashScene : GameBoot.GameScene);
        Assert.True(game.Host.RunUntil(() => game.World.Scenes.activeSceneIndex == GameBoot.GameScene, 5f));
        // The first frames: starts, the level put in place, the look shown and merged.
        for (int i = 0; i < 3; i++) game.Host.Step();
        Assert.Empty(game.Errors);
        var text = new StringBuilder();
        foreach (var root in game.World.Roots) Describe(root, "", text);
        return text.ToString();
    }

    private static void Describe(Transform t, string indent, StringBuilder text)
    {
        var go = t.gameObject;
        text.Append($"{indent}{go.name} {go.activeSelf}/{go.activeInHierarchy} {go.layer} {go.tag}:");
        foreach (var c in go.ComponentList) text.Append($" {c.GetType().Name}({c.enabled})");
        text.AppendLine();
        foreach (var child in t.Children) Describe(child, indent + " ", text);
    }
}
