/*
 * Checks how enemies fight, react, scale and run by playing short stretches of the test levels and
 * reading their state, level and events. StartLevel comes first in every test, because it loads
 * the scene and starts recording defeats in the shared event list. Some tests use an enemy that
 * stands in the level; others take a sleeping prefab, set its level and place, and only then wake
 * it. They then steer the fighter or call the hurtbox directly, and let the host's time run before
 * asserting.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Enemies: the fight by level, their reaction to the fighter coming near, the upgrades' scale and the run toward the fighter.</summary>
public sealed class EnemyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the harness and the event
    /// list start fresh and Dispose ends that case's game.
    /// </summary>
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _events = new();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// The record is seeded before the scene starts, so that the level loads from it and enemies
    /// waking with the scene see the edited values. The edit runs after currentLevel is set and
    /// could override it. Index 1 loads level_001 and index 2 loads level_002.
    /// </summary>
    private void StartLevel(int currentLevel, Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = currentLevel;
            edit?.Invoke(r);
        });
        _game.StartGameScene();
        GameEvents.OnPlayerDefeated += (revive, id) => _events.Add($"defeated {id}");
        GameEvents.OnLevelFailed += (level, id, revive, boss) => _events.Add($"failed {id}");
        Host.Step(3);
    }

    private static EnemyController EnemyNamed(string path) => GameObject.Find(path)!.GetComponent<EnemyController>()!;

    /// <summary>
    /// The fourth value is the fighter's level after the fight: a win adds the enemy's 2, so 3
    /// becomes 5, 2 becomes 4 and, in fever mode, 1 becomes 3. A loss leaves it at 1.
    /// </summary>
    [Theory]
    [InlineData(3, false, "beaten", 5, false)]   // a weaker enemy does not punch, and falls
    [InlineData(2, false, "beaten", 4, true)]    // an equal one punches on approach, and still falls
    [InlineData(1, false, "wins", 1, true)]      // a stronger one ends the run
    [InlineData(1, true, "beaten", 3, true)]     // in fever mode any enemy falls
    public void The_fist_beats_an_enemy_of_at_most_the_fighter_s_level(int level, bool fever, string outcome, int after, bool punched)
    {
        StartLevel(2); // level_002: a glove at 0.12, then a level-2 enemy in the middle at 0.19
        var enemy = EnemyNamed("level_002/Enemy1");
        _game.PressToStart();
        _game.SteerUntil(0.14, 0f);
        // Set only once the fighter is past the glove at 0.12, so that the fight starts from
        // exactly this level.
        _game.Player.characterLevel = level;
        if (fever) GameEvents.OnFeverMode.Invoke(true);
        int score = _game.Player.knockedEnemiesCounter;
        bool sawAttack = false;
        // Moves on in slices of 0.0005 so that a brief attack state is sampled and not stepped
        // over. The destroyed check comes before the state is read, and the 0.22 bound ends the
        // loop if the two never meet.
        while (_game.Percent < 0.22 && !GameEvents.levelEnded && !enemy.IsDestroyed && enemy.GetCurrentFsmState() != CharacterState.die)
        {
            _game.SteerUntil(_game.Percent + 0.0005, 0f);
            sawAttack |= enemy.GetCurrentFsmState() == CharacterState.attack;
        }
        Assert.Equal(after, _game.Player.characterLevel);
        Host.RunSeconds(1.2f);

        Assert.Equal(punched, sawAttack);
        if (outcome == "beaten")
        {
            Assert.Equal(CharacterState.die, enemy.GetCurrentFsmState());
            Assert.Equal(score + 1, _game.Player.knockedEnemiesCounter);
            Assert.Empty(_events);
            // Together with the 1.2 seconds above this makes 3.2, just past the three after which
            // the body is removed.
            Host.RunSeconds(2f);
            Assert.True(enemy.IsDestroyed); // three seconds after its death
        }
        else
        {
            Assert.NotEqual(CharacterState.die, enemy.GetCurrentFsmState());
            Assert.Equal(["defeated enemy0", "failed enemy0"], _events);
            Assert.Equal(score, _game.Player.knockedEnemiesCounter);
        }
    }

    [Theory]
    [InlineData(4, 5, "fear")]
    [InlineData(5, 5, "punch")]
    [InlineData(6, 5, "punch")]
    public void An_enemy_fears_a_stronger_fighter_coming_near_and_punches_any_other(int enemyLevel, int playerLevel, string reaction)
    {
        StartLevel(1);
        // The holder is still inactive, so the level and the face objects are in place before the
        // enemy wakes. Its spot at (100, 0, 100) keeps it away from the fighter, and the call
        // below is the only contact.
        var go = _game.Unwoken("prefabs/enemy", out var holder);
        holder.transform.position = new Vector3(100, 0, 100);
        go.GetComponent<EnemyController>()!.characterLevel = enemyLevel;
        var face = go.transform.Find("CharacterContainer")!.gameObject.AddComponent<FacialExpressionManager>();
        face.fear = new GameObject("Fear");
        face.cry = new GameObject("Cry");
        face.fear.SetActive(false);
        face.cry.SetActive(false);
        holder.SetActive(true);
        _game.Player.characterLevel = playerLevel;

        go.GetComponentInChildren<EnemyHurtbox>()!.GetHittedBy(_game.Player.transform.Find("ProximityBox")!, "player");
        var enemy = go.GetComponent<EnemyController>()!;
        // Either face counts as fear; the test does not fix which of the two is shown.
        Assert.Equal(reaction == "fear", face.fear.activeSelf || face.cry.activeSelf);
        Assert.Equal(reaction == "punch", enemy.GetCurrentFsmState() == CharacterState.attack);
    }

    [Fact]
    public void A_surviving_enemy_can_be_hit_again_one_second_after_the_fist()
    {
        StartLevel(1);
        var enemy = EnemyNamed("level_001/Enemy3"); // level 9
        var hurtbox = enemy.GetComponentInChildren<EnemyHurtbox>()!;
        var collider = hurtbox.GetComponent<Collider>()!;
        hurtbox.GetHittedBy(_game.Player.transform.Find("WeaponBox")!, "player");
        Assert.False(collider.enabled);
        Assert.NotEqual(CharacterState.die, enemy.GetCurrentFsmState());
        // The two waits bracket the second: the collider is still off at 0.95 and on again by
        // 1.05.
        Host.RunSeconds(0.95f);
        Assert.False(collider.enabled);
        Host.RunSeconds(0.1f);
        Assert.True(collider.enabled);
    }

    [Theory]
    [InlineData(0, false, 0, 4)]
    [InlineData(1, false, 0, 24)]  // U' = 5: level 4 becomes 24, still tier 4 for its looks
    [InlineData(2, true, 1, 24)]   // upgraded during this visit: the tier before it counts
    public void An_enemy_s_level_is_scaled_by_the_upgrades_when_it_wakes(int tier, bool upgradedThisVisit, int lastTier, int level)
    {
        StartLevel(1, r => r.playerStartLevelTier = tier);
        // Set after the scene has started but before the new enemy wakes, which is when its level
        // is scaled. In the last row the record says tier 2, yet the level comes out as 24, the
        // same as for tier 1.
        SaveLoadManager.Instance.hasPlayerUpgradedLevel = upgradedThisVisit;
        SaveLoadManager.Instance.lastPlayerStartLevelTier = lastTier;
        var go = _game.Unwoken("prefabs/enemy", out var holder);
        holder.transform.position = new Vector3(100, 0, 100);
        go.GetComponent<EnemyController>()!.characterLevel = 4;
        holder.SetActive(true);

        var enemy = go.GetComponent<EnemyController>()!;
        Assert.Equal(level, enemy.characterLevel);
        Assert.Equal(4, CharacterControllerBase.LevelTier(enemy.characterLevel));
        Assert.Equal($"Lv.{level}", enemy.LevelLabel!.text);
    }

    [Theory]
    [InlineData(1000, 1_000_000, FighterLevel.Max, FighterLevel.Max, "beaten")]    // equal at the cap: the fighter wins and stays there
    [InlineData(1000, 1_000_000, FighterLevel.Max, FighterLevel.Max - 1, "wins")]
    [InlineData(0, 1, 1, FighterLevel.Max, "beaten")]                               // one more would wrap
    public void At_the_level_cap_a_fight_neither_wraps_nor_goes_past_it(int tier, int authored, int enemyLevel, int playerLevel, string outcome)
    {
        StartLevel(1, r => r.playerStartLevelTier = tier);
        // Waking applies the scaling, so the capped level can be read at once: 1,000,000 at tier
        // 1000 ends at the maximum, while 1 at tier 0 stays 1.
        var enemy = PlaceRunner(authored, 0.06);
        Assert.Equal(enemyLevel, enemy.characterLevel);
        Assert.Equal($"Lv.{enemyLevel}", enemy.LevelLabel!.text);
        _game.PressToStart();
        _game.Player.characterLevel = playerLevel;
        _game.SteerUntil(0.1, 0f);
        Host.RunSeconds(0.5f);

        if (outcome == "beaten")
        {
            Assert.Equal(CharacterState.die, enemy.GetCurrentFsmState());
            Assert.Equal(FighterLevel.Max, _game.Player.characterLevel);
            Assert.Equal($"Lv.{FighterLevel.Max}", _game.Player.LevelLabel!.text);
            Assert.Equal(_game.Player.GetMaxScale(), _game.Player.characterContainer!.localScale.X); // grown in full, no further
            Assert.Empty(_events);
        }
        else
        {
            // Only the first event is compared, since the level's failure may follow the defeat.
            Assert.Equal(["defeated enemy9"], _events.Take(1));
        }
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Needs level_001 loaded, because the path is looked up there. Everything is set while the
    /// holder sleeps, so the enemy wakes already movable and on its path. The id 9 is what shows up
    /// as "enemy9" in the events.
    /// </summary>
    private EnemyController PlaceRunner(int level, double at)
    {
        var go = _game.Unwoken("prefabs/enemy", out var holder);
        go.GetComponent<EnemyMover>()!.isMovable = true;
        go.GetComponent<EnemyController>()!.characterLevel = level;
        var positioner = go.GetComponent<SplinePositioner>()!;
        positioner.spline = GameObject.Find("level_001/Path")!.GetComponent<SplinePath>();
        positioner.position = at;
        go.GetComponent<MechanicIdentifier>()!.SetMechanicId(9);
        holder.SetActive(true);
        return go.GetComponent<EnemyController>()!;
    }

    [Fact]
    public void A_running_enemy_waits_for_the_first_press_even_with_the_fighter_in_reach_then_runs_to_meet_it()
    {
        StartLevel(1);
        var enemy = PlaceRunner(1, 0.06); // about 7 m ahead, within its 12 m
        var follower = enemy.GetComponent<SplineFollower>()!;
        // Vector3 is a struct, so this keeps the old position and the comparison after three
        // seconds would reveal any movement.
        var start = enemy.transform.position;
        Host.RunSeconds(3f);
        Assert.Equal(start, enemy.transform.position);
        Assert.Equal(CharacterState.idle, enemy.GetCurrentFsmState());

        _game.PressToStart();
        Host.Step(2);
        Assert.Equal(CharacterState.run, enemy.GetCurrentFsmState());
        double before = follower.percent;
        Host.Step(10);
        Assert.True(follower.percent < before, "the enemy runs back toward the start of the path");
        // The enemy started at 0.06 and runs toward the fighter, so they meet before 0.08. The win
        // adds its level 1 to the fighter's 1, and following must stop or the beaten enemy would
        // go on along the path.
        _game.SteerUntil(0.08, 0f);
        Assert.Equal(CharacterState.die, enemy.GetCurrentFsmState());
        Assert.False(follower.follow);
        Assert.Equal(2, _game.Player.characterLevel);
    }

    [Fact]
    public void A_running_enemy_stops_where_it_is_when_the_fighter_is_defeated()
    {
        StartLevel(1);
        var enemy = PlaceRunner(5, 0.08);
        _game.PressToStart();
        _game.SteerUntil(0.1, 0f);
        Host.RunSeconds(0.5f);
        Assert.Equal(["defeated enemy9"], _events.Take(1));
        Assert.Equal(CharacterState.idle, enemy.GetCurrentFsmState());
        Assert.False(enemy.GetComponent<SplineFollower>()!.follow);
    }

    [Fact]
    public void A_running_enemy_does_not_start_for_a_fighter_that_is_gone()
    {
        StartLevel(1);
        var enemy = PlaceRunner(1, 0.06);
        Host.Step(2);
        EngineObject.Destroy(_game.Player.gameObject);
        // Lets the destruction take effect before the start event is raised by hand. The same
        // enemy at 0.06 does run when a fighter is there, so staying idle here comes from the
        // missing fighter and not from the distance.
        Host.Step();
        GameEvents.OnLevelStarted.Invoke(1);
        Host.RunSeconds(1f);
        Assert.Equal(CharacterState.idle, enemy.GetCurrentFsmState());
        Assert.False(enemy.GetComponent<SplineFollower>()!.follow);
    }

    public void Dispose() => _game.Dispose();
}
