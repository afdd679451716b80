/*
 * Plays a run to its defeat twice, once against a spike block and once in the boss duel, and
 * checks where the body comes to rest. Each test waits 1.5 seconds after the defeat, then collects
 * the fighter's solid colliders on the beaten layer through Limbs. AssertKnockedOut compares their
 * heights with the floor, and Inside compares their boxes with those of the block or the boss.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Gameplay;

/// <summary>
/// A lost run as a player sees it: the beaten fighter goes over backwards and lies on its back on the
/// surface it fell on, out of the spike block it hit and of the boss that beat it.
/// </summary>
public sealed class DefeatLookTests
{
    /// <summary>
    /// Gives an empty array when no solid collider is on the layer. Callers must rule that out
    /// first, because a loop over no limbs would pass without checking anything.
    /// </summary>
    private static Collider[] Limbs(Component fighter, int layer) =>
        fighter.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger && c.gameObject.layer == layer).ToArray();

    /// <summary>Whether two colliders' boxes overlap by more than a tolerance on every axis.</summary>
    private static bool Inside(Collider a, Collider b, float tolerance = 0.05f)
    {
        var p = a.bounds;
        var q = b.bounds;
        // The shared span on an axis is the smaller maximum minus the larger minimum, and is
        // negative across a gap. Spans 0 to 1 and 0.97 to 2 share 0.03, less than 0.05, so that
        // one axis is enough to answer false.
        for (int axis = 0; axis < 3; axis++)
            if (MathF.Min(p.max[axis], q.max[axis]) - MathF.Max(p.min[axis], q.min[axis]) < tolerance) return false;
        return true;
    }

    private static void AssertKnockedOut(Collider[] limbs, float floor)
    {
        Assert.NotEmpty(limbs);
        foreach (var limb in limbs)
            Assert.True(limb.bounds.min.Y >= floor - 0.08f, $"{limb.gameObject.name} sinks into the floor: its lowest point at {limb.bounds.min.Y:0.00}");
        // Single throws unless exactly one limb has the name, so a body without its pelvis or head
        // on this layer fails here.
        var pelvis = limbs.Single(c => c.gameObject.name == "Pelvis").transform.position;
        var head = limbs.Single(c => c.gameObject.name == "Head").transform.position;
        Assert.True(head.Y - pelvis.Y < 0.35f, $"the fighter still stands: head {head.Y:0.00} over pelvis {pelvis.Y:0.00}");
    }

    [Fact]
    public void A_fighter_beaten_by_a_spike_block_lies_on_its_back_on_the_road_out_of_the_block()
    {
        using var run = new LevelWalkthrough("level_003");
        run.Start();
        bool defeated = false;
        GameEvents.OnPlayerDefeated += (_, _) => defeated = true;
        run.PlayTo([[0.1, 0], [0.3, -1.1]], 0.3);
        // The defeat may already have come during PlayTo; otherwise the fighter gets two more
        // seconds to meet the block.
        Assert.True(defeated || run.Game.Host.RunUntil(() => defeated, 2f), $"the fighter met no spike block: {run.Story}");
        Assert.Contains(run.Log, l => l.StartsWith("defeated by spike"));
        run.Game.Host.RunSeconds(1.5f);

        var limbs = Limbs(PlayerController.instance!, GameLayers.Beaten);
        AssertKnockedOut(limbs, floor: 0f);
        var blocks = EngineObject.FindObjectsOfType<MechanicIdentifier>()
            .Where(m => m.mechanicType == MechanicIdentifier.MechanicType.spike)
            .Select(m => m.transform.Find("Solid")!.gameObject.GetComponent<Collider>()!).ToArray();
        Assert.NotEmpty(blocks);
        foreach (var limb in limbs)
            Assert.DoesNotContain(blocks, b => Inside(limb, b));
    }

    [Fact]
    public void A_fighter_beaten_in_the_duel_lies_on_its_back_on_the_ring_out_of_the_boss()
    {
        using var game = new GameHarness(testLevels: true);
        var host = game.Host;
        game.SeedRecord(r => r.currentLevel = 4);
        game.StartGameScene();
        bool defeated = false;
        GameEvents.OnPlayerDefeated += (_, _) => defeated = true;
        host.Step(5);
        LevelTwoRoute.RunToTheBoss(host);
        Assert.True(host.RunUntil(() => FinalGameManager.instance!.PlayerCanAttack, 3f));
        host.Tap(270, 300); // the timer starts; no more taps, and the boss's blow lands
        Assert.True(host.RunUntil(() => defeated, 15f), "the duel did not end in a defeat");
        host.RunSeconds(1.5f);

        var limbs = Limbs(PlayerController.instance!, GameLayers.Beaten);
        // The fighter lies on the ring, not the road, so the floor is the top of its collider, or
        // 0.3 if none is found.
        float ring = TargetBossManager.instance!.transform.Find("Floor")?.gameObject.GetComponent<Collider>()?.bounds.max.Y ?? 0.3f;
        AssertKnockedOut(limbs, ring);
        var boss = Limbs(TargetBossManager.instance!, GameLayers.Ragdoll);
        Assert.NotEmpty(boss);
        foreach (var limb in limbs)
            Assert.DoesNotContain(boss, b => Inside(limb, b));
    }
}
