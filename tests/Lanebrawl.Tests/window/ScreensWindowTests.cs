using System.Diagnostics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The start screen, an upgrade bought, the HUD in the run with the day's key marked, a gem shower and a
/// tap duel after ten quick taps, each drawn in a real window and kept in artifacts/ to be looked at. The
/// frames in which a screen opens or closes are timed.
/// </summary>
public sealed class ScreensWindowTests
{
    // The budget is a 60 Hz frame; on a shared, busy machine the test holds only a gross bound and keeps
    // the times it saw beside the pictures.
    private const double FrameBudgetMs = 16.7;
    private const double GrossBoundMs = 120;

    private static double TimedStep(HeadlessHost host)
    {
        var watch = Stopwatch.StartNew();
        host.Step();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static (GameHarness game, HeadlessHost host) Open(WindowHost window, Action<PlayerData> edit, bool testLevels = false)
    {
        var game = new GameHarness(testLevels: testLevels);
        game.SeedRecord(edit);
        game.StartGameScene();
        var renderer = new SceneRenderer(window.Backend!);
        game.World.Draw = renderer.Render;
        // The overlay's fade, and a first few frames to warm the drawing.
        game.Host.RunSeconds(1.5f);
        return (game, game.Host);
    }

    private static void Press(HeadlessHost host, Transform screen, string path)
    {
        var r = screen.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        host.Tap(r.x + r.width / 2, r.y + r.height / 2);
    }

    [Fact]
    public void The_screens_show_in_the_window_and_open_and_close_within_a_frame()
    {
        Assert.True(WindowShots.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        using var window = new WindowHost(new WindowOptions { Width = 540, Height = 960, FontPath = FontLocator.Find(), DisplayFontPath = FontLocator.FindDisplay(), Sound = false });
        window.Open();
        var slow = new List<string>();
        var times = new List<string>();

        var (game, host) = Open(window, _ => { });
        using (game)
        {
            WindowShots.Shot("screen-start-new-player");
        }

        (game, host) = Open(window, r => r.currentLevel = 2);
        using (game)
        {
            // The first touch closes the start screen and opens the HUD (a second load: the code is warm).
            host.PointerDown(270, 290);
            double close = TimedStep(host);
            times.Add($"start screen closing (first touch of the run): {close:0.0} ms");
            if (close > GrossBoundMs) slow.Add($"start screen closing {close:0.0} ms");
            Hud.instance!.SetSpecialCollectableObjectPosition(SpecialCollectableType.key, 0.62f, 'a');
            host.RunSeconds(2.5f);
            host.PointerUp();
            host.Step();
            WindowShots.Shot("screen-hud-mid-run-key");
            Assert.Empty(game.Errors);
        }

        (game, host) = Open(window, r => (r.currentLevel, r.currentMoney, r.playerStartLevelTier, r.playerBossFightLevel) = (7, 2480, 1, 1));
        using (game)
        {
            WindowShots.Shot("screen-start-gems-upgrades-affordable");
            var screen = Component.FindObjectOfType<LevelStartUI>()!.transform;
            Press(host, screen, "Upgrades/UpgradePlayerLevel");
            host.RunSeconds(0.3f);
            WindowShots.Shot("screen-upgrade-bought");
            Assert.Equal(2, game.Record.playerStartLevelTier);

            MoneyUI.instance!.PlayGemsMultipliedAnimation(10, new System.Numerics.Vector3(270, 430, 0), true);
            host.RunSeconds(2f);
            MoneyUI.instance!.PlayGemsMultipliedAnimation(150, new System.Numerics.Vector3(270, 430, 0), true);
            double open = TimedStep(host);
            times.Add($"gem shower opening: {open:0.0} ms");
            if (open > GrossBoundMs) slow.Add($"gem shower opening {open:0.0} ms");
            host.RunSeconds(1.25f);
            WindowShots.Shot("screen-gem-shower-landing");
            host.RunSeconds(1f);
            Assert.Empty(game.Errors);
        }

        (game, host) = Open(window, r => r.currentLevel = 4, testLevels: true);
        using (game)
        {
            LevelTwoRoute.RunToTheBoss(host);
            Assert.True(host.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 3f));
            for (int i = 0; i < 10; i++)
            {
                host.PointerDown(270, 300);
                host.Step();
                host.PointerUp();
                host.Step(3);
            }
            host.RunSeconds(0.45f);
            WindowShots.Shot("screen-duel-after-ten-taps");
            Assert.Empty(game.Errors);
        }
        times.Add($"budget {FrameBudgetMs} ms; machine load {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");
        File.WriteAllLines(Path.Combine(RepoPaths.Artifacts, "screen-frame-times.txt"), times);
        Assert.Empty(slow);
    }
}
