using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>
/// The level's player level cap, scaled by the start-level upgrades; the boss fight measures the fighter
/// against it. It sits on every level's root, so the level's file is checked whole through it.
/// </summary>
public sealed class LevelSetup : Component, IContentValidator
{
    private static LevelSetup? _instance;

    /// <summary>The highest player level the level is tuned for, before the upgrades' scale.</summary>
    public int playerLevelMax = 20;

    public static LevelSetup? instance => _instance is { IsDestroyed: false } live ? live : null;

    protected override void Awake()
    {
        if (instance is not null)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(_instance, this)) return;
        int u = GameDesign.Instance?.GetLevelScaleUpgrade() ?? 0;
        playerLevelMax *= u + 1;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    void IContentValidator.Validate(ContentErrors errors) => LevelChecks.Check(gameObject, errors);
}
