using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class PitStopTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Probe(bool take)
    {
        using var run = new LevelWalkthrough("level_023") { TakePitStop = take };
        run.Win();
        Assert.True(run.Completed, run.Story);
        Assert.Fail(run.Story + "\n" + string.Join("\n", run.Game.Logged.Where(l => l.Type >= LogType.Warning).Select(l => l.Message)));
    }
}
