/*
 * Plays levels through their walkthroughs and turns drawing on just for the frames to be
 * photographed. The gap test follows the winning route almost to the gap, then departs from it so
 * that the fighter falls, and takes pictures before, during and after the fall.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The road in a real window, keeping screenshots in artifacts/: how a level's start frames it, and a
/// gap seen ahead and with a fighter fallen into it.
/// </summary>
[Collection(Display.Name)]
public sealed class RoadWindowTests
{
    [Theory]
    [InlineData("level_000")]
    [InlineData("level_006")]
    public void The_start_of_a_level_shows_in_the_window(string name)
    {
        using var window = WindowShots.OpenWindow();
        using var run = new LevelWalkthrough(name);
        var renderer = new SceneRenderer(window.Backend!);
        run.Load();
        run.Game.World.Draw = renderer.Render;
        run.Game.Host.Step(10);
        WindowShots.Shot($"road-{name}-start");
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void A_gap_shows_ahead_and_with_the_fighter_fallen_into_it()
    {
        using var window = WindowShots.OpenWindow();
        using var run = new LevelWalkthrough("level_006");
        var renderer = new SceneRenderer(window.Backend!);
        run.Game.World.Draw = null;
        run.Start();
        var host = run.Game.Host;
        // Winning steps below 0.7 are kept and the rest give way to two at 1.1: a step at 0.65
        // stays, one at 0.7 goes. Playing to 0.71 stops short of the first replaced step, at 0.73.
        double[][] intoTheGap = [.. run.Description.Win.TakeWhile(s => s[0] < 0.7), [0.73, 1.1], [0.8, 1.1]];
        run.PlayTo(intoTheGap, 0.71);
        Assert.True(run.FailedBy is null, run.Story);
        run.Game.World.Draw = renderer.Render;
        host.Step();
        WindowShots.Shot("road-gap-ahead");
        run.Game.World.Draw = null;
        var movement = run.Game.Movement;
        run.PlayTo(intoTheGap, 0.75);
        run.Game.World.Draw = renderer.Render;
        // Waiting on the height catches the fighter in mid-fall, before the defeat awaited next.
        Assert.True(host.RunUntil(() => movement.YOffset < -1f, 3f), "the fighter did not fall: " + run.Story);
        WindowShots.Shot("road-gap-falling");
        Assert.True(host.RunUntil(() => run.Story.Contains("defeated by jump0"), 3f), run.Story);
        host.RunSeconds(2f);
        WindowShots.Shot("road-gap-fallen");
        Assert.Empty(run.Game.Errors);
    }
}
