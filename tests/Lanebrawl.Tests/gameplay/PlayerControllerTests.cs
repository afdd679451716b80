/*
 * Loads the game scene without pressing start and checks how fights, pickups and fever mode change
 * the fighter's level and its count of knocked enemies. StartWithPlayer comes first in each test
 * and records defeat and level events as text in _events. Tests then call HandleAttack or raise
 * the static game events, clearing _events beforehand where start-up entries would get in the way.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The fighter's level rules, on the real game scene's fighter.</summary>
public sealed class PlayerControllerTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly List<string> _events = new();
    private PlayerController _player = null!;

    private void StartWithPlayer(int upgradeTier = 0)
    {
        // The tier goes into the record before the scene loads, and the handlers below are added
        // before the first step, so that the first setup event is still caught.
        _game.SeedRecord(r => r.playerStartLevelTier = upgradeTier);
        _game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        _player = PlayerController.instance!;
        GameEvents.OnPlayerDefeated += (revive, id) => _events.Add($"defeated {revive} {id}");
        GameEvents.OnPlayerIncreaseLevel += (level, delta, scale, first, revive, pickup) =>
            _events.Add($"level {level} {delta} first={first} revive={revive} pickup={pickup}");
        _game.Host.Step();
    }

    [Theory]
    [InlineData(5, 5, false, 10, "")]          // a tie goes to the player
    [InlineData(5, 6, false, 5, "defeated")]   // stronger kills
    [InlineData(5, 60, true, 65, "")]          // fever beats all
    [InlineData(5, 0, false, 5, "nothing")]    // level zero does nothing
    public void A_fight_is_won_by_level(int level, int opponent, bool fever, int after, string outcome)
    {
        StartWithPlayer();
        _player.characterLevel = level;
        _events.Clear();
        int score = _player.knockedEnemiesCounter;
        // A win adds the opponent's level to the fighter's, 5 and 60 giving 65, and one to the
        // counter.
        _player.HandleAttack(opponent, fever, "enemy0");
        Assert.Equal(after, _player.characterLevel);
        if (outcome == "defeated") Assert.Equal(["defeated True enemy0"], _events);
        else if (outcome == "nothing") { Assert.Empty(_events); Assert.Equal(score, _player.knockedEnemiesCounter); }
        else Assert.Equal(score + 1, _player.knockedEnemiesCounter);
    }

    [Fact]
    public void A_loss_to_zero_is_a_defeat_reported_before_the_level_change()
    {
        StartWithPlayer();
        _player.characterLevel = 3;
        _events.Clear();
        // 3 less 5 stops at 0 rather than -2, while the event still reports the full change of -5.
        GameEvents.OnCollectablePickup.Invoke(-5, "subtractor0");
        Assert.Equal(["defeated True subtractor0", "level 0 -5 first=False revive=False pickup=True"], _events);
    }

    [Fact]
    public void In_fever_mode_losses_change_nothing_and_gains_still_count()
    {
        StartWithPlayer();
        GameEvents.OnFeverMode.Invoke(true);
        int level = _player.characterLevel;
        _events.Clear();
        GameEvents.OnCollectablePickup.Invoke(-3, "subtractor0");
        Assert.Empty(_events);
        GameEvents.OnCollectablePickup.Invoke(3, "gloves");
        Assert.Equal(level + 3, _player.characterLevel);
    }

    [Fact]
    public void Fever_mode_ends_after_its_duration_and_a_second_start_restarts_the_timer()
    {
        StartWithPlayer();
        float duration = GameDesign.Instance!.GetFeverModeDuration();
        GameEvents.OnFeverMode.Invoke(true);
        // Two waits of 0.6 make 1.2 durations, longer than one fever lasts, so it is still on just
        // because the second start reset the timer. The last 0.5 makes 1.1 durations since that
        // start, and it is over.
        _game.Host.RunSeconds(duration * 0.6f);
        GameEvents.OnFeverMode.Invoke(true);
        _game.Host.RunSeconds(duration * 0.6f);
        Assert.True(_player.isFeverMode);
        _game.Host.RunSeconds(duration * 0.5f);
        Assert.False(_player.isFeverMode);
    }

    /// <summary>
    /// The score does not follow the value: golden gloves worth 4 score 5, plain gloves worth 2
    /// score 1, and a value of 0 adds neither level nor score.
    /// </summary>
    [Theory]
    [InlineData("goldGloves", 4, 5)]
    [InlineData("gloves", 2, 1)]
    [InlineData("gloves", 0, 0)]
    public void Glove_pickups_add_levels_and_score(string id, int value, int scoreAdded)
    {
        StartWithPlayer();
        int level = _player.characterLevel, score = _player.knockedEnemiesCounter;
        GameEvents.OnCollectablePickup.Invoke(value, id);
        Assert.Equal(level + value, _player.characterLevel);
        Assert.Equal(score + scoreAdded, _player.knockedEnemiesCounter);
    }

    [Fact]
    public void The_run_starts_at_the_upgraded_level_with_a_first_setup_event()
    {
        StartWithPlayer(upgradeTier: 2);
        int u = GameDesign.Instance!.GetPlayerUpgradedLevel();
        Assert.Equal(u + 1, _player.characterLevel);
        Assert.Contains($"level {u + 1} 0 first=True revive=False pickup=False", _events);
    }

    public void Dispose() => _game.Dispose();
}
