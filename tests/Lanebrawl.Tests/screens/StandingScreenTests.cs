/*
 * Seeds level index 1, ends it with a win or a loss, and measures the end screen's allocations
 * over sixty further frames. xUnit builds a new instance for each case, so neither ending sees the
 * other's harness.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The screens at the end of a level allocate nothing per frame once they stand still.</summary>
public sealed class StandingScreenTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("won")]
    [InlineData("lost")]
    public void A_standing_end_screen_allocates_nothing(string ending)
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.StartGameScene();
        var host = _game.Host;
        host.Step(3);
        if (ending == "won")
        {
            GameEvents.InvokeLevelCompletedEvent();
            GameEvents.InvokeCanShowLevelCompletedUIEvent();
        }
        else
        {
            LevelTwoRoute.LoseBeforeTheCheckpoint(host);
        }
        // Whatever the screen allocates while opening falls before the measurement; the next
        // assertion proves it is really up.
        host.RunSeconds(3f);
        Assert.True(ending == "won" ? LevelCompleted.instance!.IsOpen : Component.FindObjectOfType<GameOverUI>()!.GetComponent<Canvas>()!.enabled);
        Assert.Equal(0, SteadyAllocation.Bytes(() => host.Step(60)));
    }
}
