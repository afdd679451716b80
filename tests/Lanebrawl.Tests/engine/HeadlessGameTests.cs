using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

public class HeadlessBootTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public HeadlessBootTests() => Log.EchoToConsole = false;

    [Fact]
    public void The_splash_scene_shows_the_logo_then_the_game_scene_takes_over()
    {
        GameBoot.Start(_host.World);
        _host.Step();
        Assert.True(_host.ScreenRecorder.Shows("LANEBRAWL"));
        Assert.True(_host.RunUntil(() => _host.World.Scenes.activeSceneIndex == GameBoot.GameScene, 5f));
        _host.Step();
        Assert.False(_host.ScreenRecorder.Shows("LANEBRAWL"));
        Assert.True(_host.ScreenRecorder.MeshesDrawn > 0);
    }

    public void Dispose() => _host.Dispose();
}
