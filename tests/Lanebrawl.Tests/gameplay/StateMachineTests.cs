/*
 * Drives the state machine of an enemy or the boss inside a running game scene and checks the time
 * scale, animation, physics bodies and flight path that follow. Enemy tests add their own through
 * SpawnEnemy, while boss tests seed a level and take the boss from TargetBossManager. After a
 * state change or a Die call the host is stepped, because animation and physics move on only with
 * frames. The time scale and the physics step are global, so a state that changes them has to put
 * them back.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class StateMachineTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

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
        // The release is still going on after one second, so it is the death that must restore
        // both the time scale and the physics step, 0.02 s at full speed.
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
        // The second request keeps the state, and the unchanged hash below shows that the animator
        // was not sent into another pose.
        fsm.SetState(CharacterState.idleSurprised);
        Assert.Equal(CharacterState.idleSurprised, fsm.GetCurrentState());
        _game.Host.Step();
        Assert.Equal(first, animator.GetCurrentAnimatorStateInfo(0).fullPathHash);

        animator.SetBool("feverMode", true);
        // The punch value is noted before the four attacks; finding it unchanged afterwards,
        // though the state is attack, shows that no punch was fired in fever.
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
        // The local still holds its reference, so this is true only through an == that treats a
        // destroyed component as null. Assert.Null would look at the reference and fail.
        Assert.True(fsm == null);
    }

    [Fact]
    public void The_launched_boss_is_the_look_shown_and_its_hidden_looks_stay_put()
    {
        _game.SeedRecord(r => r.currentLevel = 4);
        _game.StartGameScene();
        _game.Host.Step(2);
        var boss = TargetBossManager.instance!;
        var looks = boss.transform.Find("Boss/BossesContainer")!;
        Assert.Equal([true, false, false], looks.Children.Select(l => l.gameObject.activeSelf));
        // The spine must belong to the look that is shown, since each look has a Pelvis body of
        // its own and a launch of a hidden one would not be seen.
        Assert.Same(looks.GetChild(0).Find("Pelvis"), boss.spineTrans);
        boss.BossFsm!.DieWithForce(6f);
        _game.Host.RunSeconds(0.5f);
        Assert.False(looks.GetChild(0).Find("Pelvis")!.gameObject.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(looks.GetChild(0).Find("Pelvis")!.position.Y > 2f, "the shown look flies");
        for (int i = 1; i < looks.childCount; i++)
            Assert.True(looks.GetChild(i).Find("Pelvis")!.gameObject.GetComponent<Rigidbody>()!.isKinematic, $"hidden look {i} stays put");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_boss_flight_to_wall_0_aims_at_its_centre_then_drops_between_walls_0_and_1_at_half_speed(bool withChest)
    {
        _game.SeedRecord(r => r.currentLevel = 1);
        _game.StartGameScene();
        _game.Host.Step(2);
        var track = FinalMultipliersManager.instance!;
        track.InitComponent(FinalGameType.WallsNoInput);
        var walls = track.wallsContainer!;
        var p = walls.GetChild(0).gameObject.GetComponent<TargetWall>()!.centerPlaceholder!.position;
        var c = walls.GetChild(1).gameObject.GetComponent<TargetWall>()!.centerPlaceholder!.position;
        // The end point lies halfway between the two walls' centres in X and Z, and 2 below the
        // centre of wall 1.
        var last = new Vector3(c.X - (c.X - p.X) / 2, c.Y - 2, c.Z - (c.Z - p.Z) / 2);
        Transform? chest = null;
        if (withChest)
        {
            chest = new GameObject("Chest").transform;
            // The chest stands at the same end point, so both cases share one flight path and
            // differ only in where time slows.
            chest.position = last;
        }
        var fsm = TargetBossManager.instance!.BossFsm!;
        var spine = fsm.spine!;

        fsm.DieWithSpeed(walls, 0, chest);
        float closest = float.MaxValue, walls_speed = 0, last_speed = 0;
        bool slowOnWalls = false, slowOnLast = false, passedWall = false;
        // Ends once the wall has been passed and the spine stands still; 600 frames is the cap if
        // that never happens.
        for (int i = 0; i < 600 && !(passedWall && spine.velocity == Vector3.Zero); i++)
        {
            _game.Host.Step();
            float d = Vector3.Distance(spine.transform.position, p);
            closest = MathF.Min(closest, d);
            if (spine.velocity == Vector3.Zero) continue;
            // Dividing by the physics step of that frame gives the figure compared with
            // GetBossDieSpeed below, whatever the step is at the time.
            float perStep = spine.velocity.Length() / Time.fixedDeltaTime;
            // Coming within 0.5 of the centre ends the first leg, and this same frame is already
            // counted in the second.
            if (!passedWall && d < 0.5f) passedWall = true;
            if (!passedWall)
            {
                walls_speed = perStep;
                slowOnWalls |= Time.timeScale < 1f;
            }
            else
            {
                last_speed = perStep;
                // Slow time counts for the last leg only if it had not begun on the first, so one
                // slow motion carried across the wall is not credited to both.
                slowOnLast |= Time.timeScale < 1f && !slowOnWalls;
            }
        }
        Assert.True(closest < 0.5f, $"the flight passed {closest} from the wall's centre");
        float speed = GameDesign.Instance!.GetBossDieSpeed();
        // Read back after a physics step, which takes a little away for the body's drag.
        Assert.InRange(walls_speed, speed * 0.95f, speed);
        // The second leg runs at half the speed, with the same 5 percent allowance for drag.
        Assert.InRange(last_speed, speed * 0.95f / 2, speed / 2);
        Assert.True(Vector3.Distance(spine.transform.position, last) < 1.05f);
        Assert.Equal(Vector3.Zero, spine.velocity); // frozen at the end, gravity back on
        Assert.True(spine.useGravity);
        Assert.Equal(!withChest, slowOnWalls);
        Assert.Equal(withChest, slowOnLast);
    }

    public void Dispose() => _game.Dispose();
}
