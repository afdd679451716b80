using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// Every shipped level played headless by the plans in its description: the way through wins the
/// level at its boss, with the fighter's level inside the range the level's cap sets for the fight,
/// and the losing plan runs into a stronger enemy and loses to it by that enemy's id.
/// </summary>
public sealed class LevelWalkthroughTests
{
    public static TheoryData<string> Levels() => LevelWalkthrough.Shipped();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_walkthrough_wins_the_level(string name)
    {
        using var run = new LevelWalkthrough(name);
        run.Win();
        Assert.True(run.FailedBy is null, $"{name} was lost to {run.FailedBy}: {run.Story}");
        Assert.True(run.Fight is not null, $"{name}: the fighter never reached the boss: {run.Story}");
        bool duel = !run.Vip && (run.CurrentLevel + 1) % GameDesign.Instance!.gameDesignAsset.bossFightInputIterator == 0;
        Assert.Equal(duel ? FinalGameType.NormalBossFightInput : FinalGameType.WallsNoInput, run.Fight);
        // The fight measures the fighter from the boss's level (worst) to the cap (best): the way through lands inside.
        int boss = run.Description.Boss!.Value, cap = run.Description.Cap!.Value;
        Assert.True(run.LevelAtTheBoss >= boss && run.LevelAtTheBoss <= cap,
            $"{name}: the fighter reached the boss at level {run.LevelAtTheBoss}, outside the boss's {boss} to the cap {cap}: {run.Story}");
        Assert.True(run.BossBeaten && run.Completed, $"{name} was not completed: {run.Story}");
        Assert.Empty(run.Game.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_losing_plan_loses_to_the_enemy_it_names(string name)
    {
        using var run = new LevelWalkthrough(name);
        var lose = run.Description.Lose;
        Assert.True(lose is not null, $"{name} has no losing plan");
        Assert.StartsWith("enemy", lose!.By);
        run.Lose();
        Assert.True(run.FailedBy == lose.By, $"{name}: expected a loss to {lose.By}, the run went: {run.Story}");
        Assert.Null(run.Fight);
    }

    [Fact]
    public void A_hammer_strikes_a_fighter_that_stays_in_its_lane()
    {
        using var run = new LevelWalkthrough("level_018");
        run.Start();
        // The way through up to the first hammer, then under it on the left instead of past it on the right.
        run.PlayTo(run.Description.Win, 0.15);
        run.Follow([[0.3, -1.2]]);
        run.Game.Host.RunUntil(() => run.FailedBy is not null, 3f);
        Assert.True(run.FailedBy == "hammer0", run.Story);
    }

    [Fact]
    public void On_level_021_the_checkpoint_is_measured_along_the_main_road_also_on_a_branch()
    {
        using var run = new LevelWalkthrough("level_021");
        run.Start();
        var checkpoint = CheckPointManager.instance!; // at 0.45 of the road, between the two branches
        var follower = run.Game.Player.GetComponent<SplineFollower>()!;
        var road = follower.spline!;

        // The first branch runs beside 0.3 to 0.4 of the road: past its own 0.45 the fighter is still short of the checkpoint.
        bool pastOnTheBranch = false;
        for (double until = 0.30; until < 0.42; until += 0.002)
        {
            run.PlayTo(run.Description.Win, until);
            if (follower.spline == road || follower.result.percent < 0.45) continue;
            pastOnTheBranch = true;
            Assert.False(checkpoint.PlayerReachedCheckPoint());
        }
        Assert.True(pastOnTheBranch, run.Story);

        // Too weak for the enemy early on the second branch: the defeat comes past the checkpoint.
        run.PlayTo(run.Description.Win, 0.64);
        run.Game.Player.characterLevel = 20;
        string? defeat = null;
        GameEvents.OnPlayerDefeated += (revive, id) =>
            defeat = $"{id} on the branch {follower.spline != road && follower.result.percent < 0.45}, reached {checkpoint.PlayerReachedCheckPoint()}";
        run.Follow([[0.672, -0.6], [0.95, -0.6]]);
        Assert.Equal("enemy4 on the branch True, reached True", defeat);
        Assert.True(checkpoint.PlayerReachedCheckPoint());
    }
}
