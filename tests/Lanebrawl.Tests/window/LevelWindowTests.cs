using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// Shipped levels played by their walkthroughs in a real window, keeping screenshots in artifacts/:
/// the tutorial's arrows and first choice, a climbing road, a spring pad over its pit, a narrow stretch, hammers,
/// a branch and a VIP level.
/// </summary>
[Collection(Display.Name)]
public sealed class LevelWindowTests
{
    [Theory]
    [InlineData("level_000", new[] { 0.03, 0.15, 0.5 })]
    [InlineData("level_012", new[] { 0.17, 0.42 })]
    [InlineData("level_015", new[] { 0.12, 0.142 })]
    [InlineData("level_017", new[] { 0.2, 0.47 })]
    [InlineData("level_018", new[] { 0.185, 0.46 })]
    [InlineData("level_021", new[] { 0.27, 0.34 })]
    [InlineData("vip_000", new[] { 0.15, 0.6 })]
    public void A_level_played_by_its_walkthrough_shows_in_the_window(string name, double[] shots)
    {
        using var window = WindowShots.OpenWindow();
        using var run = new LevelWalkthrough(name);
        var renderer = new SceneRenderer(window.Backend!);
        run.Game.World.Draw = null;
        run.Start();
        for (int i = 0; i < shots.Length; i++)
        {
            run.PlayTo(run.Description.Win, shots[i]);
            Assert.True(run.FailedBy is null, $"{name} was lost: {run.Story}");
            run.Game.World.Draw = renderer.Render;
            run.Game.Host.Step();
            WindowShots.Shot($"level-{name}-{i + 1}");
            run.Game.World.Draw = null;
        }
        Assert.Empty(run.Game.Errors);
    }
}
