using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class RepairedRecordTests
{
    [Fact]
    public void A_file_with_upgrade_levels_past_any_price_plays_a_level_to_its_end()
    {
        // 858,993,459 tiers of 5 levels each come to -1 in 32 bits, and every level on the path is divided by U + 1.
        using var run = new LevelWalkthrough("level_001")
        {
            EditRecord = r => (r.playerStartLevelTier, r.playerBossFightLevel) = (858_993_459, 858_993_459),
        };

        run.Win();

        Assert.True(run.Completed, run.Story);
        Assert.Empty(run.Game.Errors);
        var record = run.Game.Record;
        Assert.Equal((PlayerDataRanges.MaxUpgradeLevel, PlayerDataRanges.MaxUpgradeLevel), (record.playerStartLevelTier, record.playerBossFightLevel));
        Assert.Equal(2, run.Game.Logged.Count(l => l.Type == LogType.Warning && l.Message.Contains("playerData_v2.dat: player")));
        Assert.True(run.LevelAtTheBoss > 0, run.Story);
    }
}
