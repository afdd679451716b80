/*
 * Turns the distance along Z between player and enemy into a speed from 1 to 3, kept in shared
 * state and read back through GetSpeed. InitSyncAnimator has to run once the player exists, since
 * it supplies the transform and the hitbox depth the calculation needs. A fixed speed and a
 * relative one overwrite the same value, so the last call wins.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>The attack-animation speed: faster the closer an enemy is along the run.</summary>
public static class SyncAnimator
{
    private static readonly WorldLocal<float> SpeedLocal = new(() => 1f);
    public static float speed { get => SpeedLocal.Value; set => SpeedLocal.Value = value; }
    private static readonly WorldLocal<float> PlayerCollZSizeLocal = new();
    public static float playerCollZSize { get => PlayerCollZSizeLocal.Value; set => PlayerCollZSizeLocal.Value = value; }
    private static readonly WorldLocal<Transform?> PlayerTransLocal = new();
    public static Transform? playerTrans { get => PlayerTransLocal.Value; set => PlayerTransLocal.Value = value; }

    public static void InitSyncAnimator()
    {
        var hitbox = EngineObject.FindObjectOfType<PlayerHitbox>();
        var col = hitbox?.GetComponent<Collider>();
        // Without a collider the earlier depth stays, whereas the transform below is replaced even
        // by null.
        if (col is not null) playerCollZSize = col.bounds.size.Z;
        playerTrans = PlayerController.instance?.transform;
    }

    public static void SetRelativeAnimatorSpeed(Vector3 enemyPos)
    {
        if (playerTrans is null) return;
        float dz = MathF.Abs(playerTrans.position.Z - enemyPos.Z);
        // With a depth of 1.05, a distance of 0.55 is halfway and gives 2.
        speed = RemapClamped(dz, 0.05f, playerCollZSize, 3f, 1f);
    }

    public static void SetAnimatorFixedSpeed(float speedToSet) => speed = speedToSet;

    public static float GetSpeed() => speed;

    // The target range falls from 3 to 1; results are kept inside it.
    private static float RemapClamped(float value, float from1, float to1, float from2, float to2)
    {
        // Equal bounds would divide by zero, so the range becomes a single step.
        if (from1 == to1) return value >= to1 ? to2 : from2;
        float r = from2 + (value - from1) / (to1 - from1) * (to2 - from2);
        if (r < to2) r = to2;
        if (r > from2) r = from2;
        return r;
    }
}
