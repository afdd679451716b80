using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The level's player level cap, scaled by the start-level upgrades; the boss fight measures the fighter
/// against it. It sits on every level's root, so the level's file is checked whole through it.
/// </summary>
public sealed class LevelSetup : Component, IContentValidator
{
    private static readonly Singleton<LevelSetup> Slot = new(DuplicateRule.KeepFirst);

    /// <summary>The highest player level the level is tuned for, before the upgrades' scale.</summary>
    public int playerLevelMax = 20;

    public static LevelSetup? instance => Slot.Instance;

    protected override void Awake()
    {
        Slot.Claim(this);
    }

    protected override void Start()
    {
        if (!Slot.Holds(this)) return;
        playerLevelMax = FighterLevel.Scaled(playerLevelMax);
    }

    void IContentValidator.Validate(ContentErrors errors) => LevelChecks.Check(gameObject, errors);
}
