using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class StateMachineTests : IDisposable
{
    private readonly GameHarness _game = new();

    private GenericFSM SpawnEnemy()
    {
        var enemy = Resources.LoadPrefab("prefabs/enemy").Instantiate();
        _game.Host.Step();
        return enemy.GetComponent<GenericFSM>()!;
    }

    [Fact]
    public void A_death_that_cuts_a_slow_motion_release_short_restores_the_time_scale()
    {
        _game.StartGameScene();
        var fsm = SpawnEnemy();
        fsm.StartSlowMotion(0.2f, 5f);
        Assert.Equal(0.2f, Time.timeScale, 3);
        _game.Host.RunSeconds(1f);
        fsm.SetState(CharacterState.die);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Fact]
    public void The_surprised_pose_fires_once_and_fever_punches_fire_nothing()
    {
        _game.StartGameScene();
        var fsm = SpawnEnemy();
        var animator = fsm.CurrentAnimator!;
        fsm.SetState(CharacterState.idleSurprised);
        _game.Host.Step();
        var first = animator.GetCurrentAnimatorStateInfo(0).fullPathHash;
        fsm.SetState(CharacterState.idleSurprised);
        Assert.Equal(CharacterState.idleSurprised, fsm.GetCurrentState());
        _game.Host.Step();
        Assert.Equal(first, animator.GetCurrentAnimatorStateInfo(0).fullPathHash);

        animator.SetBool("feverMode", true);
        var punch = fsm.punch;
        for (int i = 0; i < 4; i++) fsm.SetState(CharacterState.attack);
        Assert.Equal(CharacterState.attack, fsm.GetCurrentState());
        Assert.Equal(punch, fsm.punch);
    }

    [Fact]
    public void A_beaten_enemy_flies_off_under_a_real_impulse_and_is_gone_three_seconds_later()
    {
        _game.StartGameScene();
        var fsm = SpawnEnemy();
        var body = fsm.GetComponentInChildren<Rigidbody>()!;
        var start = body.transform.position;
        fsm.SetState(CharacterState.die);
        _game.Host.RunSeconds(0.3f);
        Assert.False(body.isKinematic);
        Assert.True(body.transform.position.Y > start.Y, "the body should rise");
        _game.Host.RunSeconds(3f);
        Assert.True(fsm == null);
    }

    public void Dispose() => _game.Dispose();
}
