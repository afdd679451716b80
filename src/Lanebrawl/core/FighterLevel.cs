namespace Lanebrawl.Core;

/// <summary>
/// Level arithmetic that stops at a cap instead of wrapping: with many start-level upgrades a gate's
/// factor and the path's levels are multiplied so far that 32 bits would turn a strong fighter negative.
/// </summary>
public static class FighterLevel
{
    /// <summary>
    /// The highest level (and the largest change) a fighter can have. Low enough that the sum or the
    /// difference of two capped levels still fits in an int, and the badge stays short.
    /// </summary>
    public const int Max = 999_999_999;

    public static int Add(int level, int delta) => Capped((long)level + delta);

    public static int Times(int level, int factor) => Capped((long)level * factor);

    /// <summary>An authored level value under the upgrades of this visit: multiplied by U + 1.</summary>
    public static int Scaled(int authored) => Times(authored, (GameDesign.Instance?.GetLevelScaleUpgrade() ?? 0) + 1);

    private static int Capped(long value) => (int)Math.Clamp(value, -Max, Max);
}
