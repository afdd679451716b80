using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The revive of level 2 of the test levels (level_001): its checkpoint stands at 0.55, before the level-6 enemy;
/// the fighter falls into the gap after it, watches the revive video and plays on from the checkpoint.
/// </summary>
public sealed class CheckpointReviveTests : IDisposable
{
    private const float VideoSeconds = 2f;
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string> _events = new();
    private HeadlessHost Host => _game.Host;

    private const string ReviveHintText = "HOLD & DRAG";

    private void Listen()
    {
        GameEvents.OnPlayerDefeated += (revive, id) => _events.Add($"defeated {id}");
        GameEvents.OnLevelFailed += (l, id, revive, boss) => _events.Add($"failed {id}");
        GameEvents.OnLevelCompleted += (l, s) => _events.Add($"completed {l}");
    }

    /// <summary>Boots into level 2 with a video ready and plays it past the checkpoint into the gap.</summary>
    private void FallPastTheCheckpoint()
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.5f, rewardedSeconds = VideoSeconds });
        Listen();
        Host.Step();
        Assert.False(Host.ScreenRecorder.Shows(ReviveHintText)); // the start screen says it at a fresh start
        LevelTwoRoute.RunToTheGap(Host);
        LevelTwoRoute.SteerUntil(Host, 0.80, -1.1f); // into the gap on the left
        Host.PointerUp();
        Assert.True(Host.RunUntil(() => _events.Contains("failed jump0"), 5f));
    }

    /// <summary>What the game-over screen does when the player asks for the revive video.</summary>
    private void AskForTheRevive()
    {
        Assert.True(CheckPointManager.instance!.PlayerReachedCheckPoint());
        CheckPointManager.instance!.SubscribeToRvCompletedEvent();
        RV_Manager.OnRewardedVideoFailed += t => _events.Add($"video failed {t}");
        _game.Rewarded.ShowRV(RewardType.revive);
    }

    [Fact]
    public void A_revive_restarts_the_fighter_at_the_checkpoint_with_the_next_enemy_s_level_and_the_level_can_still_be_won()
    {
        FallPastTheCheckpoint();
        var before = PlayerController.instance;
        int bound = 0;
        GameEvents.OnPlayerInit += () => bound++;
        AskForTheRevive();
        Host.RunSeconds(VideoSeconds + 0.5f);
        _game.TapAdClose();
        Host.Step(3);

        var player = PlayerController.instance!;
        Assert.NotSame(before, player); // the game scene loaded again
        Assert.Equal(2, bound);         // in the fighter's first frame, and again as the revive places it
        Listen();
        Assert.True(SaveLoadManager.Instance.isRevive);
        Assert.Equal(6, player.characterLevel);
        Assert.Equal(6, CheckPointManager.instance!.nextEnemy!.characterLevel);
        Assert.Equal(0.55, _game.Percent, 3);
        Assert.Equal(System.Numerics.Quaternion.Identity, player.characterContainer!.localRotation); // turned toward the run
        Host.Step(30);
        Assert.Equal(0.55, _game.Percent, 3); // standing until the first press
        Assert.True(Host.ScreenRecorder.Shows(ReviveHintText), "nothing says how to go on: " + string.Join(", ", Host.ScreenRecorder.Texts));

        Host.PointerDown(Host.World.Screen.width / 2f, LevelTwoRoute.PressY(Host));
        Host.Step();
        Assert.False(SaveLoadManager.Instance.isRevive);
        Host.Step();
        Assert.False(Host.ScreenRecorder.Shows(ReviveHintText));
        LevelTwoRoute.SteerUntil(Host, 0.66, 0f);  // the level-6 enemy: a tie goes to the fighter
        Assert.Equal(12, player.characterLevel);
        LevelTwoRoute.SteerUntil(Host, 0.78, 1.1f); // past the gap on its right this time
        LevelTwoRoute.SteerUntil(Host, 0.90, 0f);
        Host.PointerUp();
        Assert.True(Host.RunUntil(() => _events.Contains("completed 1"), 20f), string.Join(", ", _events));
        Assert.Equal(2, _game.Record.currentLevel);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Another_video_completing_leaves_the_scene_and_the_revive_subscription_in_place()
    {
        FallPastTheCheckpoint();
        var player = PlayerController.instance;
        CheckPointManager.instance!.SubscribeToRvCompletedEvent();
        RV_Manager.OnRewardedVideoCompleted.Invoke(RewardType.reviveBossFight);
        Host.Step(3);
        Assert.Same(player, PlayerController.instance);
        Assert.False(SaveLoadManager.Instance.isRevive);

        RV_Manager.OnRewardedVideoCompleted.Invoke(RewardType.revive);
        // The reload under the cover: the old scene goes, the new one comes, starts, then its level is woken.
        Host.Step(4);
        Assert.NotSame(player, PlayerController.instance);
        Assert.Equal(0.55, _game.Percent, 3);
    }

    [Fact]
    public void Before_the_checkpoint_the_fighter_has_not_reached_it()
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.StartGameScene();
        Host.Step(3);
        var checkpoint = CheckPointManager.instance!;
        _game.Movement.SetPlayerPosition(0.549f);
        Assert.False(checkpoint.PlayerReachedCheckPoint());
        _game.Movement.SetPlayerPosition(0.55f);
        Assert.True(checkpoint.PlayerReachedCheckPoint());
    }

    public void Dispose() => _game.Dispose();
}
