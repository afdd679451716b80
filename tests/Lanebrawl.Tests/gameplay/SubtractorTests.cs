/*
 * Checks what pies, timed platforms and gates do to the fighter's level and speed over time. Start
 * sets the level to 50 and logs events to _events as text, "@" and the frame number; tests find
 * entries by their prefix and split at "@" for the time. Place puts a prefab far from the path, so
 * it is touched only through GetHittedBy. The gate test instead sets its gate on the path, lets
 * the fighter run through it and counts pickups itself.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Subtractors and gates over time, on the game scene's manual clock.</summary>
public sealed class SubtractorTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _events = new();

    private HeadlessHost Host => _game.Host;
    private Transform PickupBox => _game.Player.transform.Find("PickupBox")!;
    private int Frame => Host.World.Clock.frameCount;

    /// <summary>
    /// Call this before any touch, as events raised earlier are not logged. Level 50 leaves room
    /// for several drains without a defeat.
    /// </summary>
    private void Start()
    {
        _game.StartGameScene();
        _game.Player.characterLevel = 50;
        GameEvents.OnSubtractor += entered => _events.Add($"{(entered ? "slow" : "speed back")}@{Frame}");
        GameEvents.OnCollectablePickup += (value, id) => _events.Add($"{value} {id}@{Frame}");
    }

    // Far off the path: only the test's own calls touch it.
    private static T Place<T>(string prefab) where T : Component
    {
        var go = Resources.LoadPrefab(prefab).Instantiate();
        go.transform.position = new System.Numerics.Vector3(100, 0, 100);
        return go.GetComponentInChildren<T>()!;
    }

    [Fact]
    public void Each_pie_vanishes_at_the_touch_and_gives_the_speed_back_half_a_second_after_its_own_touch()
    {
        Start();
        var first = Place<SubtractorController>("prefabs/pie");
        var second = Place<SubtractorController>("prefabs/pie");
        int t0 = Frame;
        first.GetHittedBy(PickupBox, "pickupHitbox");
        // The pie is inactive from here on, yet its speed must still come back half a second
        // later.
        Assert.False(first.gameObject.activeSelf);
        Host.Step(12); // 0.2 s later the second pie
        second.GetHittedBy(PickupBox, "pickupHitbox");
        Host.RunSeconds(1f);

        var back = _events.Where(e => e.StartsWith("speed back", StringComparison.Ordinal)).Select(e => int.Parse(e.Split('@')[1]) - t0).ToList();
        Assert.Equal(2, back.Count);
        // Half a second is 30 frames. The second pie was touched at frame 12, so its own return is
        // due at 42, and each has one frame of leeway.
        Assert.InRange(back[0], 29, 31);
        Assert.InRange(back[1], 41, 43);
        // The two pies together take 10 levels.
        Assert.Equal(40, _game.Player.characterLevel);
    }

    [Fact]
    public void A_timed_subtractor_drains_at_entry_and_every_period_until_the_fighter_leaves()
    {
        Start();
        var platform = Place<TimedSubtractorController>("prefabs/timed_subtractor"); // -1 every 0.25 s
        platform.GetHittedBy(PickupBox, "pickupHitbox");
        Host.Step();
        // The first drain comes with the entry and does not wait for a period.
        Assert.Equal(49, _game.Player.characterLevel);
        Host.RunSeconds(1f);
        // One second holds four periods of 0.25 s, so 49 falls to 45.
        Assert.Equal(45, _game.Player.characterLevel);
        platform.TriggerExit();
        Host.RunSeconds(1f);
        Assert.Equal(45, _game.Player.characterLevel);
        Assert.Equal("speed back", _events[^1].Split('@')[0]);
    }

    [Fact]
    public void A_defeat_stops_every_timed_subtractor_of_the_level_entered_or_not()
    {
        Start();
        var entered = Place<TimedSubtractorController>("prefabs/timed_subtractor");
        Place<TimedSubtractorController>("prefabs/timed_subtractor");
        entered.GetHittedBy(PickupBox, "pickupHitbox");
        Host.RunSeconds(0.6f);
        // Drops the entry and the drains so far, so that the counts below hold only what the
        // defeat causes.
        _events.Clear();
        _game.Player.Die(true, "spike0");
        Host.RunSeconds(1f);
        // One event for each platform: the one never entered reports the speed back as well.
        Assert.Equal(2, _events.Count(e => e.StartsWith("speed back", StringComparison.Ordinal)));
        Assert.DoesNotContain(_events, e => e.StartsWith("-1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_drain_that_takes_the_last_level_fails_the_run_once_and_drains_no_more()
    {
        Start();
        _game.Player.characterLevel = 1;
        var failures = new List<string>();
        GameEvents.OnLevelFailed += (level, id, revive, boss) => failures.Add(id);
        var platform = Place<TimedSubtractorController>("prefabs/timed_subtractor");
        // Sets the number by hand, which fixes the id that the failure must report.
        platform.GetComponent<MechanicIdentifier>()!.SetMechanicId(0);
        platform.GetHittedBy(PickupBox, "pickupHitbox");
        // Two seconds is time for eight more drains, so a platform that went on after the defeat
        // would show in the log.
        Host.RunSeconds(2f);
        Assert.Single(_events, e => e.StartsWith("-1", StringComparison.Ordinal));
        Assert.Equal(["slowingPlatform0"], failures);
    }

    [Fact]
    public void A_gate_the_pickup_box_meets_on_two_of_its_colliders_changes_the_level_once()
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.StartGameScene();
        // The gate stays asleep under its holder until SetActive, so the spline, the position and
        // the second panel are all in place when it wakes.
        var gate = _game.Unwoken("prefabs/gate_add", out var holder);
        gate.GetComponent<SplinePositioner>()!.spline = GameObject.Find("level_001/Path")!.GetComponent<SplinePath>();
        gate.GetComponent<SplinePositioner>()!.position = 0.05;
        // A second panel overlapping the first, as a gate built of two halves.
        var panel = gate.transform.Find("Panel")!;
        var twin = new GameObject("Panel2") { layer = GameLayers.Collectable };
        twin.transform.SetParent(gate.transform, worldPositionStays: false);
        // The halves are 0.3 apart and the twin is 0.4 deep, so the pickup box meets both
        // colliders during one pass.
        twin.transform.localPosition = panel.localPosition + new System.Numerics.Vector3(0, 0, 0.3f);
        twin.AddComponent(new BoxCollider { isTrigger = true, size = new System.Numerics.Vector3(2, 2.2f, 0.4f) });
        twin.AddComponent(new CollectableController { collectableType = CollectableController.CollectableType.adder, collectableSubType = CollectableController.CollectableSubType.gate, pickupValue = 3 });
        holder.SetActive(true);
        int pickups = 0;
        GameEvents.OnCollectablePickup += (value, id) => pickups++;
        Host.Step(3);
        _game.PressToStart();
        _game.SteerUntil(0.1, 0f);

        Assert.Equal(1, pickups);
        // The fighter starts at 1 and gains 3 once; a second count would give 7.
        Assert.Equal(4, _game.Player.characterLevel);
        // Taking one half must switch off the colliders of both, or the other would count next.
        Assert.All(gate.GetComponentsInChildren<Collider>(), c => Assert.False(c.enabled));
        Assert.True(gate.transform.Find("Panel")!.gameObject.activeInHierarchy); // a gate stays standing
    }

    public void Dispose() => _game.Dispose();
}
