using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// What each level pickup, subtractor and divider does to the fighter, as one table: the shipped
/// prefab is given its authored value, woken under the upgrades of a record, and met by the pickup box.
/// </summary>
public sealed class LevelChangeRulesTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly List<string> _events = new();

    public static TheoryData<string, int, int, int, string, int, string> Rules => new()
    {
        // prefab, authored value, start-level upgrades bought, fighter level -> label, level after, mechanic id
        { "prefabs/glove", 1, 0, 3, "+1", 4, "gloves" },
        { "prefabs/glove", 1, 1, 10, "+1", 16, "gloves" },               // U = 5: a glove of 1 adds 6
        { "prefabs/gold_glove", 2, 0, 3, "+2", 5, "goldGloves" },
        { "prefabs/gold_glove", 2, 1, 10, "+2", 22, "goldGloves" },
        { "prefabs/gate_add", 3, 0, 4, "+3", 7, "pickupHitbox" },         // a gate keeps the id it was met with
        { "prefabs/gate_add", 3, 1, 6, "+3", 24, "pickupHitbox" },
        { "prefabs/gate_multiply", 3, 0, 5, "X3", 15, "pickupHitbox" },
        { "prefabs/gate_multiply", 2, 1, 6, "X2", 72, "pickupHitbox" },   // the factor scales too: x12
        { "prefabs/gate_subtract", -5, 0, 12, "-5", 7, "evilPie0" },
        { "prefabs/gate_subtract", -5, 1, 40, "-5", 10, "evilPie0" },     // takes 30, the label still says -5
        { "prefabs/gate_divide", 2, 0, 7, "÷2", 4, "evilPie0" },          // rounded up
        { "prefabs/gate_divide", 2, 1, 30, "÷2", 3, "evilPie0" },         // divides by 12
        { "prefabs/divider_pie", 3, 0, 10, "÷3", 4, "evilPie0" },
        { "prefabs/divider_pie", 3, 0, 1, "÷3", 1, "evilPie0" },
        { "prefabs/pie", -5, 0, 9, "-5", 4, "evilPie0" },
        { "prefabs/pie", -5, 0, 5, "-5", 0, "evilPie0" },                 // a loss to zero fails the run
        { "prefabs/timed_subtractor", -2, 0, 2, "-2", 0, "slowingPlatform0" },
    };

    // Past 32 bits a level would wrap negative and defeat the fighter: it stops at the cap instead.
    public static TheoryData<string, int, int, int, string, int, string> AtTheCap => new()
    {
        { "prefabs/gate_multiply", 2, 3, 107_000_832, "X2", FighterLevel.Max, "pickupHitbox" }, // x32 would wrap to a loss
        { "prefabs/gate_multiply", 2, 0, FighterLevel.Max, "X2", FighterLevel.Max, "pickupHitbox" },
        { "prefabs/gate_multiply", 1_000_000, 1000, 3, "X1000000", FighterLevel.Max, "pickupHitbox" }, // the factor itself stops at the cap
        { "prefabs/gate_add", 3, 1000, FighterLevel.Max - 10, "+3", FighterLevel.Max, "pickupHitbox" },
        { "prefabs/gold_glove", 2, 1000, FighterLevel.Max, "+2", FighterLevel.Max, "goldGloves" },
        { "prefabs/gate_subtract", -5, 1000, FighterLevel.Max, "-5", FighterLevel.Max - 25_005, "evilPie0" },
        { "prefabs/gate_divide", 2, 1000, FighterLevel.Max, "÷2", 99_981, "evilPie0" },              // divides by 10002, rounded up
        { "prefabs/pie", -2_000_000_000, 1, FighterLevel.Max, "-2000000000", 0, "evilPie0" },         // x6 stops at minus the cap: takes all
    };

    [Theory]
    [MemberData(nameof(Rules))]
    [MemberData(nameof(AtTheCap))]
    public void A_mechanic_changes_the_level_by_its_authored_value_scaled_by_the_upgrades(
        string prefab, int authored, int upgrades, int level, string label, int after, string mechanicId)
    {
        _game.SeedRecord(r => r.playerStartLevelTier = upgrades);
        _game.StartGameScene();
        GameEvents.OnCollectablePickup += (value, id) => _events.Add($"pickup {id}");
        GameEvents.OnLevelFailed += (lv, id, revive, boss) => _events.Add($"failed {id}");
        var player = _game.Player;
        player.characterLevel = level;

        var go = _game.Unwoken(prefab, out var holder);
        holder.transform.position = new System.Numerics.Vector3(100, 0, 100); // off the path: only the call below touches it
        foreach (var c in go.GetComponentsInChildren<CollectableController>(includeInactive: true)) c.pickupValue = authored;
        foreach (var s in go.GetComponentsInChildren<SubtractorController>(includeInactive: true)) s.subtractValue = authored;
        foreach (var t in go.GetComponentsInChildren<TimedSubtractorController>(includeInactive: true)) t.subtractValue = authored;
        foreach (var id in go.GetComponentsInChildren<MechanicIdentifier>(includeInactive: true)) id.SetMechanicId(0);
        holder.SetActive(true);

        var responder = go.GetComponentInChildren<IHurtboxResponder>()!;
        responder.GetHittedBy(player.transform.Find("PickupBox")!, "pickupHitbox");
        _game.Host.RunSeconds(1.2f);
        responder.TriggerExit();

        Assert.Equal(label, go.GetComponentInChildren<TextMesh>(includeInactive: true)!.text);
        Assert.Equal(after, player.characterLevel);
        Assert.Equal(after == 0 ? [$"pickup {mechanicId}", $"failed {mechanicId}"] : new[] { $"pickup {mechanicId}" }, _events);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_glove_authored_above_one_is_golden_and_counts_five_knock_outs()
    {
        _game.StartGameScene();
        var player = _game.Player;
        int score = player.knockedEnemiesCounter;
        foreach (var prefab in new[] { "prefabs/glove", "prefabs/gold_glove" })
        {
            var glove = Resources.LoadPrefab(prefab).Instantiate().GetComponent<CollectableController>()!;
            glove.GetHittedBy(player.transform.Find("PickupBox")!, "pickupHitbox");
            Assert.False(glove.gameObject.activeSelf);
        }
        Assert.Equal(score + 1 + 5, player.knockedEnemiesCounter);
    }

    [Fact]
    public void A_divider_of_zero_or_less_changes_nothing_and_says_so()
    {
        _game.StartGameScene();
        var player = _game.Player;
        player.characterLevel = 9;
        foreach (int divisor in new[] { 0, -2 })
        {
            var go = _game.Unwoken("prefabs/divider_pie", out var holder);
            go.GetComponent<SubtractorController>()!.subtractValue = divisor;
            holder.SetActive(true);
            go.GetComponent<SubtractorController>()!.GetHittedBy(player.transform.Find("PickupBox")!, "pickupHitbox");
        }
        Assert.Equal(9, player.characterLevel);
        Assert.Equal(2, _game.Errors.Count(e => e.Contains("a divider needs a divisor above 0", StringComparison.Ordinal)));
    }

    public void Dispose() => _game.Dispose();
}
