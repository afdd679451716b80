using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The levels that show every mechanic, played headless with the mouse: the pickups level (level_002,
/// played at levels 2, 5, 8 ...) and the fever level (level_003, played at 3, 6, 9 ...). The log holds
/// what the fighter meets along the route and the level it has after each.
/// </summary>
public sealed class MechanicLevelRunTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly List<string> _log = new();

    private void Play(int currentLevel, params (double until, float offset)[] route)
    {
        _game.SeedRecord(r => r.currentLevel = currentLevel);
        _game.StartGameScene();
        GameEvents.OnGemPickup += _ => _log.Add("gem");
        GameEvents.OnKeyPickup += _ => _log.Add("key");
        GameEvents.OnDailyCharReached += () => _log.Add("letter");
        GameEvents.OnFeverMode += on => _log.Add(on ? "fever on" : "fever off");
        // The fighter takes a pickup's value before this hears of it, so the level here is the one after.
        GameEvents.OnCollectablePickup += (value, id) => _log.Add($"{id} {value:+0;-0} = {_game.Player.characterLevel}");
        GameEvents.OnPlayerIncreaseLevel += (level, delta, scale, first, revive, pickup) => { if (!first && !pickup) _log.Add($"fight = {level}"); };
        GameEvents.OnPlayerDefeated += (revive, id) => _log.Add($"defeated {id}");
        GameEvents.OnLevelFailed += (level, id, revive, boss) => _log.Add($"failed {id}");
        _game.Host.Step(3);
        _game.PressToStart();
        bool slow = false;
        foreach (var (until, offset) in route)
        {
            while (_game.Percent < until && !GameEvents.levelEnded)
            {
                _game.SteerUntil(Math.Min(until, _game.Percent + 0.002), offset);
                if (!slow && Time.timeScale < 1f) _log.Add("slow motion");
                slow = Time.timeScale < 1f;
            }
        }
        _game.Host.RunSeconds(1.5f);
    }

    [Fact]
    public void The_pickups_level_on_its_best_route_meets_gloves_gates_subtractors_the_wall_and_the_day_s_letter()
    {
        Play(8, (0.22, 0f), (0.30, 1.15f), (0.37, 1.2f), (0.46, -1.2f), (0.54, -1.15f), (0.62, 0f), (0.69, -1.4f), (0.76, 0f),
            (0.84, -1.2f), (0.99, 0f));
        Assert.Equal([
            "gem", "gem", "gem",
            "gloves +1 = 2",
            "fight = 4", // the level-2 enemy, a tie
            "pickupHitbox +4 = 8", // X2 on the right, not +3
            "goldGloves +2 = 10",
            "fight = 16", // the level-6 enemy on the left, not the 14
            "evilPie0 -3 = 13", // -3 on the left, not divided by 2
            "slow motion", // the wall
            "gloves +1 = 14", // beside the pie
            "fight = 26",
            "gem", "gem", "gem", // beside the divider pie
            "letter", // the day's first letter, at the level's spot
            "fight = 51",
        ], _log);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_pickups_level_is_lost_to_the_stronger_enemy_on_the_right()
    {
        Play(2, (0.22, 0f), (0.30, -1.15f), (0.37, -1.2f), (0.46, 1.2f));
        Assert.Equal([
            "gem", "gem", "gem", "gloves +1 = 2", "fight = 4",
            "pickupHitbox +3 = 7", // +3 on the left this time
            "gem", "gem", "gem",
            "defeated enemy2", "failed enemy2",
        ], _log);
    }

    [Fact]
    public void The_fever_level_meets_the_tape_a_runner_a_platform_and_fever_mode_which_beats_all_and_loses_nothing()
    {
        Play(6, (0.30, 0f), (0.37, -1.2f), (0.45, -1.15f), (0.99, 0f));
        Assert.Equal([
            "gem", "gem", "gem", // then the barrier tape snaps
            "gloves +1 = 2",
            "fight = 4", // the enemy that ran to meet the fighter
            "gem", "gem", "gem", // beside the draining platform
            "pickupHitbox +5 = 9",
            "fever on",
            "fight = 49", // a level-40 enemy
            "gem", "gem", "gem", "gem", // pulled in from both sides by the magnet
            "slowingPlatform1 -1 = 49", "slowingPlatform1 -1 = 49", "slowingPlatform1 -1 = 49", "slowingPlatform1 -1 = 49",
            "evilPie1 -9 = 49",
            "fight = 109", // a level-60 enemy
            "evilPie2 -5 = 109", "evilPie3 -54 = 109", // both gates at once, and neither takes a level
            "gem", "fever off", "gem", "gem", "gem", "gem",
            "key", // the first key, at the level's spot
            "fight = 139",
        ], _log);
        Assert.Equal(139, _game.Player.characterLevel);
        Assert.Empty(_game.Errors);
    }

    public void Dispose() => _game.Dispose();
}
