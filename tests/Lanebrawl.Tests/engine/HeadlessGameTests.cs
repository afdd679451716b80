/*
 * Boots the game through GameHarness and runs its host until the game scene is active. One more
 * step follows, so that the last checks read a frame drawn after the splash scene has gone.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class HeadlessBootTests : IDisposable
{
    private readonly GameHarness _game = new();

    [Fact]
    public void The_splash_scene_shows_the_logo_then_the_game_scene_takes_over()
    {
        _game.Boot(new AdNetworkSettings());
        Assert.True(_game.Host.ScreenRecorder.Shows("LANEBRAWL"));
        Assert.True(_game.Host.RunUntil(() => _game.Host.World.Scenes.activeSceneIndex == GameBoot.GameScene, 5f));
        _game.Host.Step();
        Assert.False(_game.Host.ScreenRecorder.Shows("LANEBRAWL"));
        Assert.True(_game.Host.ScreenRecorder.MeshesDrawn > 0);
    }

    public void Dispose() => _game.Dispose();
}
