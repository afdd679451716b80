using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The camera rig of the game scene through a level's shots.</summary>
public sealed class CameraTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    private HeadlessHost Host => _game.Host;
    private CameraController Rig => CameraController.instance!;
    private Transform Cam => Rig.CameraTransform!;

    private Transform Pose(string name) => Rig.transform.Find(name)!;

    private void StartRunning(int currentLevel)
    {
        _game.SeedRecord(r => r.currentLevel = currentLevel);
        _game.StartGameScene();
        Host.Step(3);
    }

    private static void AssertPose(Transform expected, Transform cam)
    {
        Assert.True(Vector3.Distance(expected.localPosition, cam.localPosition) < 1e-3f, $"at {cam.localPosition}, not {expected.localPosition}");
        Assert.True(MathF.Abs(Quaternion.Dot(expected.localRotation, cam.localRotation)) > 0.9999f);
    }

    [Fact]
    public void A_zoom_asked_for_while_the_camera_leaves_a_monkey_bar_is_where_the_camera_ends()
    {
        // Standing at the start, so that no fight changes the zoom meanwhile.
        StartRunning(0);
        GameEvents.OnMonkeyBarTriggered.Invoke(true);
        Host.RunSeconds(1f);
        AssertPose(Pose("MonkeyBarPose"), Cam);

        GameEvents.OnMonkeyBarTriggered.Invoke(false);
        Host.RunSeconds(0.4f); // the way back to the saved pose is under way
        GameEvents.OnPlayerIncreaseLevel.Invoke(40, 30, PlayerController.instance!.GetMaxScale(), false, false, false);
        Host.RunSeconds(1f);
        // The older, longer transition was cancelled: it would have ended last, on the pose saved before the bar.
        AssertPose(Pose("DeZoomPose"), Cam);
    }

    [Fact]
    public void The_boss_fight_shot_stands_at_the_fighter_place_turned_40_degrees_and_then_follows_the_flying_boss()
    {
        StartRunning(4); // the tap duel: the shot holds until the taps
        var player = PlayerController.instance!;
        player.characterLevel = 12;
        player.GetComponent<PlayerMovementController>()!.SetPlayerPosition(0.9f);
        float yawBefore = float.NaN;
        GameEvents.OnPlayerBossFight += _ => yawBefore = Rig.transform.eulerAngles.Y;
        Host.Tap(270, 300);
        Assert.True(Host.RunUntil(() => !float.IsNaN(yawBefore), 5f));
        Host.RunSeconds(1f);

        var place = TargetBossManager.instance!.GetPlayerAttackPlaceHolder();
        Assert.True(Vector3.Distance(place.position, Rig.transform.position) < 1e-3f);
        AssertPose(Pose("BossFightPose"), Cam);
        Assert.Equal(40f, (yawBefore - Rig.transform.eulerAngles.Y + 360f) % 360f, 1);

        // After the final punch the rig turns back to the boss's heading and keeps to its pelvis in flight and at rest.
        for (int i = 0; i < 60 && FinalGameManager.instance!.PlayerCanAttack; i++) Host.Tap(270, 300);
        var spine = TargetBossManager.instance.spineTrans!;
        Host.RunSeconds(1.5f);
        Assert.True(spine.position.Y > 3f, "the boss is in the air");
        Assert.True(Vector3.Distance(spine.position, Rig.transform.position) < 3f);
        AssertPose(Pose("BossFollowPose"), Cam);
        Assert.Equal(TargetBossManager.instance.transform.eulerAngles.Y, Rig.transform.eulerAngles.Y, 1);
        Host.RunSeconds(4f);
        Assert.True(Vector3.Distance(spine.position, Rig.transform.position) < 0.5f);
    }

    public void Dispose() => _game.Dispose();
}
