using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Level 2 (file level_001) played headless with the mouse, as a player would.</summary>
public sealed class FirstLevelRunTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly List<string> _events = new();

    private HeadlessHost Host => _game.Host;

    private void Start()
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.StartGameScene();
        GameEvents.OnLevelStarted += l => _events.Add($"started {l}");
        GameEvents.OnPlayerDefeated += (r, id) => _events.Add($"defeated {id}@{Host.World.Clock.frameCount}");
        GameEvents.OnLevelFailed += (l, id, r, boss) => _events.Add($"failed {id}@{Host.World.Clock.frameCount}");
        GameEvents.OnPlayerIncreaseLevel += (lv, d, s, first, rev, pick) => { if (!first) _events.Add($"level {lv}"); };
        Host.Step(5);
    }

    private PlayerMovementController Movement => _game.Movement;
    private double Percent => _game.Percent;
    private void SteerUntil(double percent, float targetOffset) => _game.SteerUntil(percent, targetOffset);

    [Fact]
    public void The_first_press_starts_the_run_and_the_fighter_fights_its_way_to_the_gap()
    {
        Start();
        Assert.False(Movement.FirstTap);
        Host.Step(30);
        Assert.Equal(0, Percent, 3); // nothing moves before the first press
        _game.PressToStart();
        Assert.Equal(["started 1"], _events);
        Assert.False(GameEvents.levelEnded);

        SteerUntil(0.20, 0f);      // beat the level-1 enemy in the middle: 1 -> 2
        SteerUntil(0.31, -1.2f);   // the level-2 enemy on the left: 2 -> 4
        SteerUntil(0.40, 0f);      // between the two spikes
        SteerUntil(0.52, -1.2f);   // the level-3 enemy on the left, not the 9 on the right: 4 -> 7
        SteerUntil(0.66, 0f);      // the level-6 enemy after the checkpoint: 7 -> 13
        Assert.Equal(["started 1", "level 2", "level 4", "level 7", "level 13"], _events);
        Assert.Equal(13, PlayerController.instance!.characterLevel);
        Assert.True(CheckPointManager.instance!.PlayerReachedCheckPoint());

        SteerUntil(0.80, -1.1f);   // into the gap on the left
        Host.RunSeconds(3.5f);
        var defeat = _events.Single(e => e.StartsWith("defeated", StringComparison.Ordinal));
        var failure = _events.Single(e => e.StartsWith("failed", StringComparison.Ordinal));
        Assert.StartsWith("defeated jump0@", defeat);
        Assert.StartsWith("failed jump0@", failure);
        int defeatFrame = int.Parse(defeat.Split('@')[1]), failFrame = int.Parse(failure.Split('@')[1]);
        Assert.InRange(failFrame - defeatFrame, 59, 62); // one second later
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Steering_into_the_stronger_enemy_loses_the_level_to_it()
    {
        Start();
        _game.PressToStart();
        SteerUntil(0.20, 0f);
        SteerUntil(0.31, -1.2f);
        SteerUntil(0.40, 0f);
        SteerUntil(0.55, 1.2f);    // the level-9 enemy on the right
        Host.RunSeconds(1.5f);
        Assert.Contains(_events, e => e.StartsWith("failed enemy2@", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spike_ends_the_run_with_its_id()
    {
        Start();
        _game.PressToStart();
        SteerUntil(0.20, 0f);
        SteerUntil(0.31, -1.2f);
        SteerUntil(0.42, 1.1f);    // onto the right spike
        Host.RunSeconds(1.5f);
        Assert.Contains(_events, e => e.StartsWith("failed spike0@", StringComparison.Ordinal));
    }

    public void Dispose() => _game.Dispose();
}
