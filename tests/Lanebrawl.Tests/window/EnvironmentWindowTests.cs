using System.Diagnostics;
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// Each environment look in a real window, at the start of a level and a few seconds into the run;
/// the screenshots stay in artifacts/ to be looked at, with the frame rate the window reached there.
/// </summary>
[Collection(Display.Name)]
public sealed class EnvironmentWindowTests
{
    [Theory]
    [InlineData(1, 0, "park")]
    [InlineData(10, 1, "dusk-city")]
    [InlineData(20, 2, "canyon")]
    [InlineData(31, 3, "forest")]
    [InlineData(40, 4, "dunes")]
    [InlineData(50, 5, "night-city")]
    public void Each_look_shows_at_the_start_and_during_the_run(int level, int look, string name)
    {
        using var window = GameWindow.Open(new GameState { Level = level });
        var game = window.Game;
        window.Drawing = true;
        Assert.Equal(look, ShownLook());
        window.Shot($"env-{look}-{name}-start");
        double startFps = FramesPerSecond(window.Host);
        game.PressToStart();
        for (int i = 0; i < 60 * 3; i++) game.SteerStep(MathF.Sin(i / 40f) * 1.2f);
        window.Shot($"env-{look}-{name}-run");
        double runFps = FramesPerSecond(window.Host);
        File.WriteAllText(Path.Combine(RepoPaths.Artifacts, $"env-{look}-{name}-frame-rate.txt"), string.Format(CultureInfo.InvariantCulture,
            "{0}: {1:F0} frames per second at the start, {2:F0} in the run (540x960, uncapped)\n", name, startFps, runFps));
        Assert.Empty(game.Errors);
    }

    private static int ShownLook() => EngineObject.FindObjectOfType<BackgroundColorManager>()!.currentEnvIndex;

    /// <summary>Frames drawn per second with the window's frame cap lifted, over two seconds of play.</summary>
    private static double FramesPerSecond(HeadlessHost host)
    {
        Raylib_cs.Raylib.SetTargetFPS(0);
        try
        {
            var sw = Stopwatch.StartNew();
            const int frames = 120;
            host.Step(frames);
            return frames / sw.Elapsed.TotalSeconds;
        }
        finally
        {
            Raylib_cs.Raylib.SetTargetFPS(60);
        }
    }
}
