using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The test levels that show every mechanic, played headless with the mouse: the pickups level (level_002,
/// played at levels 2, 5, 8 ...) and the fever level (level_003, played at 3, 6, 9 ...). The log holds
/// what the fighter meets along the route and the level it has after each; the fever level goes on
/// past a booster, a jump pad, its checkpoint, a branch to the right, a narrow stretch and monkey bars to
/// its boss.
/// </summary>
public sealed class MechanicLevelRunTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _log = new();

    private void Play(int currentLevel, params (double until, float offset)[] route)
    {
        Begin(currentLevel);
        Follow(route);
        _game.Host.RunSeconds(1.5f);
    }

    private SplineFollower _follower = null!;
    private SplinePath _mainPath = null!;
    private SplinePath _onPath = null!;
    private bool _slow;
    private bool _atTheBoss;

    private void Begin(int currentLevel)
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
        GameEvents.OnBoosterPickup += (speed, seconds) => _log.Add($"booster +{speed}% for {seconds} s");
        GameEvents.OnMonkeyBarTriggered += on => _log.Add(on ? "monkey bar" : "off the bar");
        GameEvents.OnPlayerBossFight += type => { _log.Add($"boss {type}"); _atTheBoss = true; };
        GameEvents.OnLevelCompleted += (level, unused) => _log.Add("completed");
        _game.Host.Step(3);
        _game.PressToStart();
        _follower = _game.Player.GetComponent<SplineFollower>()!;
        _mainPath = _onPath = _follower.spline!;
        int jumpState = Animator.StringToHash("jump");
        // Every body the fighter can grow into has its animator.
        foreach (var animator in _game.Player.GetComponentsInChildren<Animator>(includeInactive: true))
            animator.stateEntered += (layer, state) =>
            {
                if (layer == 0 && state.shortNameHash == jumpState) _log.Add("jump");
            };
    }

    private void Follow(params (double until, float offset)[] route)
    {
        // The route's fractions are the main path's, measured from the fighter's place also while it is on a side path.
        foreach (var (until, offset) in route)
        {
            for (int frame = 0; frame < 60 * 60 && _mainPath.Project(_game.Player.transform.position).percent < until
                                && !GameEvents.levelEnded && !_atTheBoss; frame++)
            {
                _game.SteerStep(offset);
                // The walls' slow motion sets the scale itself; a kill's only holds a request on it for a moment.
                bool slow = _game.World.Clock.TimeScale.Base < 1f;
                if (!_slow && slow) _log.Add("slow motion");
                _slow = slow;
                if (_follower.spline is { } now && !ReferenceEquals(now, _onPath))
                {
                    _log.Add(ReferenceEquals(now, _mainPath) ? "back on the road" : $"onto {now.gameObject.name}");
                    _onPath = now;
                }
            }
        }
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
    public void The_fever_level_meets_fever_mode_which_beats_all_then_jumps_takes_the_side_path_hangs_from_the_bars_and_wins_at_the_boss()
    {
        Begin(6);
        Follow((0.146, 0f), (0.180, -1.2f), (0.219, -1.15f), (0.482, 0f), (0.646, 0f), (0.664, 1f), (0.80, 0f), (1.0, 0f));
        Assert.True(_game.Host.RunUntil(() => GameEvents.levelEnded, 20f));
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
            "booster +20% for 3 s",
            "jump", // over the pad's gap
            "fight = 199", // the level-60 enemy after the checkpoint
            "onto SidePath", // from the right half of the road
            "gem", "gem", "gloves +1 = 200", "gem", "gem",
            "back on the road",
            "monkey bar", "off the bar",
            "fight = 300",
            "boss WallsNoInput",
            "completed",
        ], _log);
        Assert.Equal(300, _game.Player.characterLevel);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void On_the_left_of_the_fever_level_s_branch_the_fighter_is_kept_off_it_and_meets_the_enemy_beside_it()
    {
        Begin(6);
        Follow((0.146, 0f), (0.180, -1.2f), (0.219, -1.15f), (0.482, 0f), (0.646, 0f), (0.70, -1.2f), (0.75, 2f));
        Assert.Equal(0f, _game.Movement.RightBound); // the branch's side is closed while it runs beside the road
        Assert.Equal(-_game.Movement.OffsetFromBounds, _game.Movement.XOffset, 2);
        Follow((0.80, 0f), (1.0, 0f));
        Assert.True(_game.Host.RunUntil(() => GameEvents.levelEnded, 20f));
        Assert.Equal(["fight = 199", "fight = 219", "monkey bar", "off the bar", "fight = 319", "boss WallsNoInput", "completed"],
            _log.SkipWhile(e => e != "fight = 199"));
        Assert.DoesNotContain("onto SidePath", _log);
        Assert.Empty(_game.Errors);
    }

    public void Dispose() => _game.Dispose();
}
