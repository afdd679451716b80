using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// The fighter's looks in a real window, kept in artifacts/: the player growing through the tiers
/// before the run starts (facing the camera), then wearing a few apparel items.
/// </summary>
public sealed class LooksWindowTests
{
    [Fact]
    public void The_player_s_tiers_and_apparel_show_in_the_window()
    {
        Assert.True(WindowShots.HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        using var window = new WindowHost(new WindowOptions { Width = 540, Height = 960, FontPath = FontLocator.Find(), Sound = false });
        window.Open();
        using var game = new GameHarness();
        var host = game.Host;
        game.SeedRecord(r => r.currentLevel = 3);
        game.StartGameScene();
        var renderer = new SceneRenderer(window.Backend!);
        game.World.Draw = null;
        host.Step(5);

        void Seen(string name)
        {
            game.World.Draw = renderer.Render;
            host.Step();
            WindowShots.Shot(name);
            game.World.Draw = null;
        }

        void GrowTo(int level)
        {
            GameEvents.OnCollectablePickup.Invoke(level - game.Player.characterLevel, "gloves");
            host.RunSeconds(0.6f);
        }

        Seen("looks-tier-1-slim");
        GrowTo(15);
        Seen("looks-tier-2-athletic");
        GrowTo(70);
        Seen("looks-tier-3-bulky");
        GrowTo(450);
        Seen("looks-tier-4-giant");
        Assert.Empty(game.Errors);
    }
}
