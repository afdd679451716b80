using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>Plays level 2 of the test levels (level_001) with the mouse: the way through its enemies, spikes and gap.</summary>
public static class LevelTwoRoute
{
    public static float PressY(HeadlessHost host) => host.World.Screen.height * 0.3f;

    private static PlayerMovementController Movement => PlayerController.instance!.GetComponent<PlayerMovementController>()!;

    public static double Percent => PlayerController.instance!.GetComponent<SplineFollower>()!.percent;

    /// <summary>Holds the pointer and steers to an offset on the path, until the fighter passes a fraction.</summary>
    public static void SteerUntil(HeadlessHost host, double percent, float targetOffset)
    {
        float x = host.World.Input.mousePosition.X;
        for (int i = 0; i < 60 * 30 && Percent < percent && !GameEvents.levelEnded; i++)
        {
            float err = targetOffset - Movement.XOffset;
            x = Math.Clamp(x + err * 20f, 0, host.World.Screen.width);
            host.PointerMove(x, PressY(host));
            host.Step();
        }
    }

    /// <summary>The first press, the weaker enemy of each pair and between the spikes, past the checkpoint to level 13 short of the gap; the pointer stays down.</summary>
    public static void RunToTheGap(HeadlessHost host)
    {
        host.PointerDown(host.World.Screen.width / 2f, PressY(host));
        host.Step();
        SteerUntil(host, 0.20, 0f);
        SteerUntil(host, 0.31, -1.2f);
        SteerUntil(host, 0.40, 0f);
        SteerUntil(host, 0.52, -1.2f);
        SteerUntil(host, 0.66, 0f);
    }

    /// <summary>The way to the gap, past it on its right, on to the boss.</summary>
    public static void RunToTheBoss(HeadlessHost host)
    {
        RunToTheGap(host);
        SteerUntil(host, 0.78, 1.1f);
        SteerUntil(host, 0.90, 0f);
        host.PointerUp();
    }

    /// <summary>Into the level-9 enemy on the right, short of the checkpoint.</summary>
    public static void LoseBeforeTheCheckpoint(HeadlessHost host)
    {
        host.PointerDown(host.World.Screen.width / 2f, PressY(host));
        host.Step();
        SteerUntil(host, 0.20, 0f);
        SteerUntil(host, 0.31, -1.2f);
        SteerUntil(host, 0.40, 0f);
        SteerUntil(host, 0.55, 1.2f);
        host.PointerUp();
    }

    /// <summary>The winning way past the checkpoint, then into the gap on the left.</summary>
    public static void LosePastTheCheckpoint(HeadlessHost host)
    {
        RunToTheGap(host);
        SteerUntil(host, 0.80, -1.1f);
        host.PointerUp();
    }
}
