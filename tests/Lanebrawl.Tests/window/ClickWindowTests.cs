using System.Diagnostics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// Instant clicks sent by the system to the real window, each pressed and released a few milliseconds apart,
/// within one frame: the game reads every one of them.
/// </summary>
[Collection(Display.Name)]
public sealed class ClickWindowTests
{
    [Fact]
    public void Instant_clicks_in_the_window_start_the_run_and_each_lands_one_blow_in_the_duel()
    {
        string title = $"Lanebrawl clicks {Environment.ProcessId}";
        using var window = WindowShots.OpenWindow(title);
        using var game = new GameHarness(testLevels: true);
        var host = game.Host;
        game.SeedRecord(r => r.currentLevel = 4); // a bonus level: the tap duel
        game.StartGameScene();
        game.World.Draw = new SceneRenderer(window.Backend!).Render;
        host.Step(3);
        // At the boss's own level the blows are the weakest: the duel takes many taps.
        game.Player.characterLevel = 10;
        game.Movement.SetPlayerPosition(0.9f);
        bool started = false;
        GameEvents.OnLevelStarted += _ => started = true;
        var id = Xdotool.WindowNamed(title);

        // The game's frames, with what the window delivered handed to it before each.
        bool FramesUntil(Func<bool> done, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > seconds) return false;
                window.PollInput(game.World);
                host.Step();
            }
            return true;
        }

        Xdotool.Run("mousemove", "--window", id, "270", "670", "click", "1");
        Assert.True(FramesUntil(() => started, 30), "one instant click did not start the run");
        var fight = FinalGameManager.instance!;
        Assert.True(FramesUntil(() => fight.PlayerCanAttack, 30), "the fighter never reached the duel");
        int attack = fight.PlayerAttackValue, hp = fight.currentBossHp;
        int clicks = Math.Min(12, hp / attack - 1);
        Assert.True(clicks >= 5, $"the boss falls to {hp / attack} blows of {attack}: too few to count clicks by");

        using var tapping = Xdotool.Begin("click", "--repeat", clicks.ToString(System.Globalization.CultureInfo.InvariantCulture), "--delay", "40", "1");
        Assert.True(FramesUntil(() => tapping.HasExited, 60), "xdotool did not finish its clicks within 60 s");
        // The last click's release may come in the window's next frame.
        int frames = 0;
        FramesUntil(() => ++frames > 10, 30);
        WindowShots.Shot("clicks-duel");
        Assert.Equal(clicks, (hp - fight.currentBossHp) / attack);
        Assert.True(fight.PlayerCanAttack);
        Assert.Empty(game.Errors);
    }
}
