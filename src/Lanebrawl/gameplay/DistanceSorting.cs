namespace Lanebrawl.Gameplay;

/// <summary>
/// The drawing order of world labels by their distance to the camera rig: 100 / distance, cut toward
/// zero, so nearer labels draw over farther ones.
/// </summary>
public static class DistanceSorting
{
    /// <summary>The order of a label at the rig's own place; nothing real stands nearer than a hundredth of a unit.</summary>
    public const int Nearest = 10000;

    public static int Order(float distance)
    {
        // A label at the rig itself would divide by zero; a broken position gives no distance at all.
        if (float.IsNaN(distance)) return 0;
        if (distance <= 100f / Nearest) return Nearest;
        return (int)(100f / distance);
    }
}
