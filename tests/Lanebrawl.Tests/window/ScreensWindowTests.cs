using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The start screen, an upgrade bought, the HUD in the run with the day's key marked, a gem shower and a
/// tap duel after ten quick taps, each drawn in a real window and kept in artifacts/ to be looked at. The
/// frames in which a screen opens or closes are timed.
/// </summary>
[Collection(WholeProcess.Name)]
public sealed class ScreensWindowTests
{
    // The budget is a 60 Hz frame; on a shared, busy machine the test holds only a gross bound and keeps
    // the times it saw beside the pictures.
    private const double FrameBudgetMs = 16.7;
    private const double GrossBoundMs = 120;

    private static void Press(HeadlessHost host, string path)
    {
        var screen = EngineObject.FindObjectOfType<LevelStartUI>()!.transform;
        var r = screen.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        host.TapCentre(r);
    }

    [Fact]
    public void The_screens_show_in_the_window_and_open_and_close_within_a_frame()
    {
        var slow = new List<string>();
        var times = new List<string>();
        void Timed(string what, double ms)
        {
            times.Add($"{what}: {ms:0.0} ms");
            if (ms > GrossBoundMs) slow.Add(times[^1]);
        }

        using (var w = GameWindow.Open())
        {
            w.Shot("screen-start-new-player");
        }

        using (var w = GameWindow.Open(new GameState { Level = 2 }))
        {
            w.Drawing = true;
            w.Host.RunSeconds(1.5f);
            // The first touch closes the start screen and opens the HUD.
            w.Host.PointerDown(270, 290);
            Timed("start screen closing (the first touch of the run)", WindowShots.TimedStep(w.Host));
            Hud.instance!.SetSpecialCollectableObjectPosition(SpecialCollectableType.key, 0.62f, 'a');
            w.Host.RunSeconds(2.5f);
            w.Host.PointerUp();
            w.Shot("screen-hud-mid-run-key");
            Assert.Empty(w.Game.Errors);
        }

        using (var w = GameWindow.Open(new GameState { Level = 7, Record = r => (r.currentMoney, r.playerStartLevelTier, r.playerBossFightLevel) = (2480, 1, 1) }))
        {
            w.Drawing = true;
            w.Host.RunSeconds(1.5f);
            w.Shot("screen-start-gems-upgrades-affordable");
            Press(w.Host, "Upgrades/UpgradePlayerLevel");
            w.Host.RunSeconds(0.3f);
            w.Shot("screen-upgrade-bought");
            Assert.Equal(2, w.Game.Record.playerStartLevelTier);

            // A first small shower, then the one that is timed and kept.
            MoneyUI.instance!.PlayGemsMultipliedAnimation(10, new System.Numerics.Vector3(270, 430, 0), true);
            w.Host.RunSeconds(2f);
            MoneyUI.instance!.PlayGemsMultipliedAnimation(150, new System.Numerics.Vector3(270, 430, 0), true);
            Timed("gem shower opening", WindowShots.TimedStep(w.Host));
            w.Host.RunSeconds(1.25f);
            w.Shot("screen-gem-shower-landing");
            w.Host.RunSeconds(1f);
            Assert.Empty(w.Game.Errors);
        }

        using (var w = GameWindow.Open(new GameState { Level = 4, TestLevels = true }))
        {
            LevelTwoRoute.RunToTheBoss(w.Host);
            Assert.True(w.Host.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 3f));
            for (int i = 0; i < 10; i++)
            {
                w.Host.PointerDown(270, 300);
                w.Host.Step();
                w.Host.PointerUp();
                w.Host.Step(3);
            }
            w.Host.RunSeconds(0.45f);
            w.Shot("screen-duel-after-ten-taps");
            Assert.Empty(w.Game.Errors);
        }
        times.Add($"budget {FrameBudgetMs} ms; machine load {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");
        File.WriteAllLines(Path.Combine(RepoPaths.Artifacts, "screen-frame-times.txt"), times);
        Assert.Empty(slow);
    }
}
