using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// A start-level upgrade bought with the game scene standing behind the start screen, on level 2 of the
/// test levels (level_001: enemies of 1, 2, then 9 on the right at 0.47).
/// </summary>
public sealed class StartLevelUpgradeTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    /// <summary>The start-level button's paid step: the first upgrade of the visit keeps the old tier, the tier goes up, the fighter hears of it.</summary>
    private static void BuyStartLevelUpgrade()
    {
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        if (!manager.hasPlayerUpgradedLevel)
        {
            manager.hasPlayerUpgradedLevel = true;
            manager.lastPlayerStartLevelTier = record.playerStartLevelTier;
        }
        record.playerStartLevelTier++;
        GameEvents.OnPlayerLevelUpgrade.Invoke("");
    }

    private static int[] EnemyLevels() =>
        EngineObject.FindObjectsOfType<EnemyController>().Select(e => e.characterLevel).Order().ToArray();

    [Fact]
    public void An_upgrade_raises_the_fighter_at_once_while_the_level_s_enemies_and_pickups_keep_the_old_tier()
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.StartGameScene();
        _game.Host.Step(3);
        var enemyLevels = EnemyLevels();

        BuyStartLevelUpgrade(); // tier 0 to 1: five start levels more
        Assert.Equal(6, _game.Player.characterLevel);
        Assert.Equal("Lv.6", _game.Player.LevelLabel!.text);
        var glove = _game.Unwoken("prefabs/glove", out var holder).GetComponent<CollectableController>()!;
        holder.transform.position = new System.Numerics.Vector3(100, 0, 100);
        glove.pickupValue = 1;
        holder.SetActive(true);
        Assert.Equal(1, glove.pickupValue);

        // A retry on the same visit wakes the fighter with the new tier and the enemies with the old one.
        _game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        var setups = new List<int>();
        GameEvents.OnPlayerIncreaseLevel += (level, delta, scale, first, revive, pickup) => { if (first) setups.Add(level); };
        _game.Host.Step(3);
        Assert.Equal([6], setups);
        Assert.Equal(enemyLevels, EnemyLevels());

        // 6 + 1 + 2 = 9 ties the level-9 enemy, which a fighter that started at 1 could not beat.
        var defeats = new List<string>();
        GameEvents.OnPlayerDefeated += (revive, id) => defeats.Add(id);
        _game.PressToStart();
        _game.SteerUntil(0.20, 0f);
        _game.SteerUntil(0.31, -1.2f);
        _game.SteerUntil(0.40, 0f);
        _game.SteerUntil(0.52, 1.2f);
        Assert.Empty(defeats);
        Assert.Equal(18, _game.Player.characterLevel);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_levels_an_upgrade_adds_float_above_the_badge_on_the_start_screen_not_over_it()
    {
        _game.SeedRecord(r => (r.currentLevel, r.currentMoney) = (1, 300));
        _game.StartGameScene();
        _game.Host.RunSeconds(1.5f);
        var screen = EngineObject.FindObjectOfType<LevelStartUI>()!.transform;
        _game.Host.TapCentre(screen.Find("Upgrades/UpgradePlayerLevel")!);
        _game.Host.Step(2);
        Assert.Equal("Lv.6", _game.Player.LevelLabel!.text);

        var labels = _game.Host.LastFrame!.WorldLabels.ToArray();
        var added = labels.Single(l => l.Kind == UIDrawKind.Text && l.Text.ToString() == "+5").Rect;
        // The fighter's badge is the big one: an enemy far down the road may show the same level.
        var level = labels.Where(l => l.Kind == UIDrawKind.Text && l.Text.ToString() == "Lv.6").Select(l => l.Rect).MaxBy(r => r.height);
        // The badge's frame: the shape drawn around its text.
        var frame = labels.Where(l => l.Kind != UIDrawKind.Text && Contains(l.Rect, level.Centre()))
            .Select(l => l.Rect).OrderBy(r => r.width * r.height).First();
        // A world label's y counts up from the foot of the screen: above the badge, and close to it.
        Assert.True(added.y >= frame.y + frame.height, $"+5 at {added} meets the badge at {frame}");
        Assert.InRange(added.y - (frame.y + frame.height), 0f, frame.height / 2);
        Assert.InRange(added.Centre().X, frame.x, frame.x + frame.width);
    }

    private static bool Contains(ScreenRect r, System.Numerics.Vector2 p) => p.X >= r.x && p.X <= r.x + r.width && p.Y >= r.y && p.Y <= r.y + r.height;

    public void Dispose() => _game.Dispose();
}
