/*
 * Checks in a running headless game scene where level badges stand, how large they are and in
 * which order their parts draw. Each test calls StartLevel first, then changes the scene or sends
 * input, steps the host by frames and reads the badge's transforms and renderers. Enemy tests add
 * an enemy prefab to the scene, while player tests go from the start screen into the run through
 * PressToStart.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The fighters' level badges in the game scene: drawing order, placement, scale and pulse.</summary>
public sealed class LevelBadgeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the record or
    /// scene of another.
    /// </summary>
    private readonly GameHarness _game = new();
    private HeadlessHost Host => _game.Host;
    private Transform Rig => CameraController.instance!.transform;

    /// <summary>
    /// The record is seeded before the scene starts, so the scene comes up with that level already
    /// in it.
    /// </summary>
    private void StartLevel(int currentLevel = 0)
    {
        _game.SeedRecord(r => r.currentLevel = currentLevel);
        _game.StartGameScene();
        Host.Step(3);
    }

    /// <summary>
    /// Looked up on each use, because the revive test starts the scene twice and must read the
    /// badge of the current player.
    /// </summary>
    private Transform PlayerBadge => _game.Player.transform.Find("Badge")!;

    /// <summary>
    /// The rows fit 100 divided by the distance with the fraction dropped: 100 / 30 = 3.33 gives 3,
    /// and 100 / 150 = 0.67 gives 0. Nearer badges therefore draw over farther ones.
    /// </summary>
    [Theory]
    [InlineData(150f, 0)]
    [InlineData(100f, 1)]
    [InlineData(50f, 2)]
    [InlineData(30f, 3)]
    [InlineData(1f, 100)]
    [InlineData(0f, DistanceSorting.Nearest)] // at the rig itself: no division by zero
    public void A_badge_draws_its_text_by_its_distance_to_the_rig_and_its_frame_just_below(float distance, int textOrder)
    {
        StartLevel();
        var enemy = Resources.LoadPrefab("prefabs/enemy").Instantiate();
        var badge = enemy.transform.Find("Badge")!;
        // Where the badge stands at the end of its first frame, before it is first placed.
        enemy.transform.position = Rig.position + new Vector3(0, 0, distance) - badge.localPosition;
        Host.Step();

        Assert.Equal(textOrder, badge.Find("Label")!.gameObject.GetComponent<TextMesh>()!.sortingOrder);
        Assert.Equal(textOrder - 1, badge.Find("Frame")!.gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Enemy_badges_float_above_the_head_at_their_own_size_while_the_boss_keeps_its_larger_badge()
    {
        StartLevel();
        var enemy = Resources.LoadPrefab("prefabs/enemy").Instantiate();
        enemy.transform.position = new Vector3(1, 0, 30);
        var badge = enemy.transform.Find("Badge")!;
        // A wrong size set on purpose: the check for a scale of one passes only if the badge's own
        // code resets it.
        badge.localScale = new Vector3(3);
        Host.Step(2);

        Assert.Equal(Vector3.One, badge.localScale);
        var top = enemy.transform.Find("CharacterContainer/BadgeTop")!.position;
        Assert.True(Vector3.Distance(new Vector3(top.X, top.Y + 0.3f, top.Z), badge.position) < 1e-4f, $"badge at {badge.position}, top at {top}");
        Assert.False(badge.gameObject.GetComponent<EnemyLevelFrameController>()!.isBoss);

        var bossBadge = TargetBossManager.instance!.transform.Find("Boss/Badge")!;
        Assert.True(bossBadge.gameObject.GetComponent<EnemyLevelFrameController>()!.isBoss);
        Assert.Equal(new Vector3(1.2f), bossBadge.localScale);
    }

    [Fact]
    public void The_player_badge_is_large_above_the_fighter_before_the_run_and_under_it_at_the_camera_s_distance_after()
    {
        StartLevel();
        var badge = PlayerBadge;
        var top = _game.Player.transform.Find("CharacterContainer/BadgeTop")!;
        var bottom = _game.Player.transform.Find("CharacterContainer/BadgeBottom")!;
        Assert.Equal(new Vector3(2.5f), badge.localScale);
        Assert.Equal(top.position.Y + 0.2f, badge.position.Y, 4);
        Assert.Equal(top.position.Z, badge.position.Z, 4);

        _game.PressToStart();
        _game.SteerUntil(0.1, 0f);
        var cam = CameraController.instance!.CameraTransform!;
        Assert.True(Vector3.Distance(bottom.position, badge.position) < 1e-4f);
        // Kept as the baseline for the growth check after the level-up.
        float near = badge.localScale.X;
        // Placed in the frame's after-update step, with the camera as it stood then: a frame's move apart at most.
        Assert.Equal(MathF.Abs(cam.position.Z - bottom.position.Z) * 0.3f, near, 0.1f);
        // At 0.3 per unit of depth, this range means a camera about 5 to 13.3 units away.
        Assert.InRange(near, 1.5f, 4f);

        // The camera pulls back as the fighter grows; the badge grows with it.
        _game.Player.characterLevel = 39;
        // Raised by hand, so the camera reacts to a level-up without a pickup having to be met on
        // the road.
        GameEvents.OnPlayerIncreaseLevel.Invoke(40, 1, _game.Player.GetMaxScale(), false, false, false);
        Host.RunSeconds(0.5f);
        Assert.True(badge.localScale.X > near * 1.3f, $"{badge.localScale.X} after {near}");
        Assert.Equal(MathF.Abs(cam.position.Z - bottom.position.Z) * 0.3f, badge.localScale.X, 0.1f);
    }

    [Fact]
    public void After_a_checkpoint_revive_the_player_badge_keeps_its_menu_place_until_the_first_touch()
    {
        StartLevel();
        // Set between the two scene starts, so the second one comes up as a revive.
        SaveLoadManager.Instance.isRevive = true;
        _game.StartGameScene();
        Host.Step(30);
        // The flag must still be set here, or the size check below would not be testing a pending
        // revive.
        Assert.True(SaveLoadManager.Instance.isRevive);
        Assert.Equal(new Vector3(2.5f), PlayerBadge.localScale);

        _game.PressToStart();
        Host.Step();
        var bottom = _game.Player.transform.Find("CharacterContainer/BadgeBottom")!;
        Assert.True(Vector3.Distance(bottom.position, PlayerBadge.position) < 1e-4f);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_pulse_swells_the_badge_frame_and_text_and_settles_back()
    {
        StartLevel();
        var frame = PlayerBadge.Find("Frame")!;
        var label = PlayerBadge.Find("Label")!;
        PlayerBadge.gameObject.GetComponent<PlayerLevelFrameController>()!.animator!.SetTrigger("pulse");
        // The peak is tracked over all 30 frames, so the test doesn't depend on which frame the
        // pulse is largest in.
        float largest = 0;
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            largest = MathF.Max(largest, frame.localScale.X);
            Assert.Equal(frame.localScale, label.localScale);
        }
        Assert.True(largest > 1.25f, $"the frame reached only {largest}");
        Assert.Equal(Vector3.One, frame.localScale);
    }

    public void Dispose() => _game.Dispose();
}
