using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// Two losses played in a real window, keeping screenshots in artifacts/: the fighter steered into a
/// spike block of level 3, and the duel of level 5 given a single tap.
/// </summary>
[Collection(Display.Name)]
public sealed class DefeatWindowTests
{
    [Fact]
    public void A_loss_on_a_spike_block_shows_the_knockout_in_the_window()
    {
        using var window = WindowShots.OpenWindow();
        using var run = new LevelWalkthrough("level_003");
        var renderer = new SceneRenderer(window.Backend!);
        run.Game.World.Draw = null;
        run.Start();
        bool defeated = false;
        GameEvents.OnPlayerDefeated += (_, _) => defeated = true;
        // Into the left one of the first pair of spike blocks.
        double[][] plan = [[0.1, 0], [0.3, -1.1]];
        run.PlayTo(plan, 0.3);
        Assert.True(defeated || run.Game.Host.RunUntil(() => defeated, 2f), $"the fighter met no spike block: {run.Story}");
        run.Game.World.Draw = renderer.Render;
        run.Game.Host.RunSeconds(0.3f);
        WindowShots.Shot("defeat-spike-1-hit");
        run.Game.Host.RunSeconds(0.9f);
        WindowShots.Shot("defeat-spike-2-down");
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void A_duel_lost_to_the_timer_shows_the_knockout_in_the_window()
    {
        using var window = WindowShots.OpenWindow();
        using var run = new LevelWalkthrough("level_004");
        var host = run.Game.Host;
        run.Game.World.Draw = null;
        run.Start();
        bool defeated = false;
        GameEvents.OnPlayerDefeated += (_, _) => defeated = true;
        run.Follow(run.Description.Win);
        host.PointerUp();
        Assert.Equal(FinalGameType.NormalBossFightInput, run.Fight);
        Assert.True(host.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 3f));
        // One tap starts the timer; then none, so it runs out and the boss's blow lands.
        host.Tap(270, 300);
        Assert.True(host.RunUntil(() => defeated, 15f), $"the duel did not end in a defeat: {run.Story}");
        run.Game.World.Draw = new SceneRenderer(window.Backend!).Render;
        host.RunSeconds(0.3f);
        WindowShots.Shot("defeat-duel-1-blow");
        host.RunSeconds(0.9f);
        WindowShots.Shot("defeat-duel-2-down");
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void After_a_revive_the_run_waiting_at_the_checkpoint_says_how_to_go_on_in_the_window()
    {
        using var w = GameWindow.Open(new GameState { Level = 3, Record = r => (r.playerStartLevelTier, r.playerBossFightLevel) = (1, 1) });
        // What the revive video's reward does: the game scene again, the fighter at the checkpoint.
        SaveLoadManager.Instance.isRevive = true;
        w.Game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        Assert.True(w.Host.RunUntil(() => EngineObject.FindObjectOfType<LoadingUI>()?.Canvas is not { enabled: true }, 5f), "the loading overlay never went");
        w.Shot("revive-waiting");
        w.Host.Tap(270, 700);
        w.Host.RunSeconds(0.5f);
        w.Shot("revive-running");
        Assert.False(SaveLoadManager.Instance.isRevive);
        Assert.Empty(w.Game.Errors);
    }
}
