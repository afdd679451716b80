namespace Lanebrawl.Tests;

/// <summary>
/// A returning player with many start-level upgrades: every level on the path is multiplied by U + 1,
/// a gate's factor too, so the fighter's level grows past what 32 bits hold and must stop at the cap.
/// </summary>
public sealed class HighTierRunTests
{
    [Theory]
    [InlineData("vip_002", 3)]
    [InlineData("level_021", 50)]
    [InlineData("level_001", 1000)]
    public void A_high_start_level_tier_still_wins_the_level(string name, int tier)
    {
        using var run = new LevelWalkthrough(name) { EditRecord = r => r.playerStartLevelTier = tier };

        run.Win();

        Assert.True(run.FailedBy is null, $"{name} at tier {tier} was lost to {run.FailedBy}: {run.Story}");
        Assert.True(run.BossBeaten && run.Completed, $"{name} at tier {tier} was not completed: {run.Story}");
        Assert.InRange(run.LevelAtTheBoss, 1, FighterLevel.Max);
        Assert.Empty(run.Game.Errors);
    }
}
