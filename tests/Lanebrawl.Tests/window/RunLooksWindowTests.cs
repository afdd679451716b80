using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// A level of each environment played by its walkthrough in a real window: the start, the first
/// fight's effects, fever mode where the level has it, and the boss; the screenshots stay in artifacts/.
/// </summary>
[Collection(Display.Name)]
public sealed class RunLooksWindowTests
{
    [Theory]
    [InlineData("level_009", 0, false)]
    [InlineData("level_019", 1, true)]
    [InlineData("level_029", 2, true)]
    public void A_run_in_each_environment_shows_its_start_fight_fever_and_boss(string name, int look, bool hasFever)
    {
        using var window = WindowShots.OpenWindow();
        using var run = new LevelWalkthrough(name);
        var renderer = new SceneRenderer(window.Backend!);
        var host = run.Game.Host;
        var taken = new List<string>();
        void Shot(string what)
        {
            if (taken.Contains(what)) return;
            taken.Add(what);
            run.Game.World.Draw = renderer.Render;
            host.Step();
            WindowShots.Shot($"run-{look}-{name}-{what}");
            run.Game.World.Draw = null;
        }

        run.Game.World.Draw = null;
        run.Start();
        Assert.Equal(look, EngineObject.FindObjectOfType<BackgroundColorManager>()!.currentEnvIndex);
        bool fought = false;
        GameEvents.OnPlayerIncreaseLevel += (level, delta, scale, first, revive, pickup) => fought |= !first && !revive && !pickup;
        Shot("start");
        for (double at = 0.01; at <= 1.0 && run.Fight is null && run.FailedBy is null; at += 0.005)
        {
            run.PlayTo(run.Description.Win, at);
            if (fought && !taken.Contains("fight"))
            {
                host.Step(18); // the burst and the "+N" come after the level-up delay
                Shot("fight");
            }
            if (PlayerController.instance!.isFeverMode) Shot("fever");
        }
        run.Follow(run.Description.Win);
        Assert.True(run.FailedBy is null, $"{name} was lost: {run.Story}");
        Assert.NotNull(run.Fight);
        host.RunSeconds(1.5f);
        Shot("boss");
        Assert.Contains("fight", taken);
        Assert.Equal(hasFever, taken.Contains("fever"));
        Assert.Empty(run.Game.Errors);
    }
}
