/*
 * Opens the game scene from a seeded record and checks that the record, the level's object and the
 * label on screen agree before a shot is kept.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>The game opened at a state in a window: what a screen test starts from.</summary>
[Collection(Display.Name)]
public sealed class GameWindowTests
{
    [Theory]
    [InlineData(0, false, "LEVEL 1", "state-new-player")]
    [InlineData(11, false, "LEVEL 12", "state-returning-player")]
    [InlineData(11, true, "LEVEL 12", "state-vip-level")]
    public void The_game_opens_at_the_level_and_record_given_and_keeps_a_shot(int level, bool vip, string shown, string shot)
    {
        using var window = GameWindow.Open(new GameState { Level = level, Vip = vip, Record = r => r.currentMoney = 1250 });

        Assert.Equal(1250, window.Game.Record.currentMoney);
        // Levels count from zero in the object's name and from one in the label: 11 gives
        // level_011 and LEVEL 12.
        Assert.NotNull(GameObject.Find(vip ? "vip_000" : $"level_{level:000}"));
        Assert.Contains(EngineObject.FindObjectsOfType<UIText>(), t => t.text == shown && t.isActiveAndEnabled);
        Assert.True(new FileInfo(window.Shot(shot)).Length > 2000);
        Assert.Empty(window.Game.Errors);
    }
}
