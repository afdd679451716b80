using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>The first fight of the first level in a real window: the badges, the burst and the "+N" beside the player's badge, then a booster's wind and the fever aura.</summary>
[Collection(Display.Name)]
public sealed class EffectsWindowTests
{
    [Fact]
    public void A_won_fight_shows_the_burst_and_the_gained_level_in_the_window()
    {
        using var window = WindowShots.OpenWindow();
        using var game = new GameHarness();
        var host = game.Host;
        game.World.Draw = null;
        game.StartGameScene();
        host.Step(5);
        bool killed = false;
        GameEvents.OnPlayerIncreaseLevel += (level, amount, scale, setup, revive, pickup) => killed |= amount > 0 && !pickup && !setup;
        game.PressToStart();
        for (int i = 0; i < 60 * 10 && !killed; i++) game.SteerStep(0f);
        Assert.True(killed, "the fighter met no enemy");

        var pooler = ObjectPooler.Instance!;
        Assert.True(host.RunUntil(() => pooler.GetActiveAmount(ObjectPooler.PoolType.increasedLevelText) > 0, 1f));
        game.World.Draw = new SceneRenderer(window.Backend!).Render;
        host.Step(8); // the burst flies out, in slow motion
        WindowShots.Shot("effects-kill");

        GameEvents.OnBoosterPickup.Invoke(20f, 3f);
        host.RunSeconds(0.5f);
        WindowShots.Shot("effects-wind");
        GameEvents.OnFeverMode.Invoke(true);
        host.RunSeconds(1f);
        WindowShots.Shot("effects-fever");
        Assert.Empty(game.Errors);
    }
}
