using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The gap on the left half of level 2 of the test levels (level_001), met by a level-13 fighter steered
/// with the mouse: who falls in, and where the fallen fighter ends up.
/// </summary>
public sealed class GapPitTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _events = new();

    private HeadlessHost Host => _game.Host;

    public void Dispose() => _game.Dispose();

    private GapPit Pit => EngineObject.FindObjectsOfType<GapPit>().Single(p => p.GetComponentInParent<JumpController>() is null);

    // To the gap with level 13, then held on one lane until past it or down.
    private void RunToTheGapOn(float lane)
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.StartGameScene();
        GameEvents.OnPlayerDefeated += (revive, id) => _events.Add($"defeated {id}");
        GameEvents.OnLevelFailed += (level, id, revive, boss) => _events.Add($"failed {id}");
        Host.Step(5);
        LevelTwoRoute.RunToTheGap(Host);
        Assert.Equal(13, _game.Player.characterLevel);
        LevelTwoRoute.SteerUntil(Host, 0.70, lane);
        Assert.Empty(_events);
        LevelTwoRoute.SteerUntil(Host, 0.76, lane);
        Host.RunSeconds(4f);
    }

    [Theory]
    [InlineData(0.15f, false)]   // beside the hole: neither the shoulder over it nor the punch's reach counts
    [InlineData(-0.25f, true)]   // the fighter's middle over the hole
    [InlineData(-1.125f, true)]
    [InlineData(-1.8f, true)]    // against the far curb, still over the hole
    public void The_fighter_falls_once_its_middle_is_over_the_hole(float lane, bool falls)
    {
        RunToTheGapOn(lane);
        Assert.Equal(falls ? ["defeated jump0", "failed jump0"] : [], _events);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_fallen_fighter_stops_short_of_the_far_wall_and_lies_in_the_pit_with_its_shadow_on_the_floor()
    {
        float farthest = float.MinValue;
        GameEvents.OnPlayerDefeated += (_, _) => farthest = Pit.transform.InverseTransformPoint(_game.Player.transform.position).Z;
        RunToTheGapOn(-1.125f);
        var pit = Pit;
        Assert.Contains("failed jump0", _events);
        // The fall ended inside the pit rather than running on under the road beyond it.
        Assert.InRange(farthest, -pit.length / 2, pit.length / 2 - 0.15f);
        // Seconds later the body has come to rest in the pit, under the road's surface, not on the ground over the hole.
        var body = pit.transform.InverseTransformPoint(_game.Player.pelvis!.position);
        Assert.InRange(body.X, -pit.width / 2, pit.width / 2);
        Assert.InRange(body.Z, -pit.length / 2, pit.length / 2);
        Assert.InRange(body.Y, -pit.depth, -0.5f);
        Assert.All(_game.Player.GetComponentsInChildren<BlobShadow>(true), s => Assert.Equal(pit.FloorHeight, s.groundHeight, 3));
    }
}
