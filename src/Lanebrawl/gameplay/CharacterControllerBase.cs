using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// A fighter with a level: shows it on a label, grows with it, and resolves fights. The level tier
/// (level / (U + 1), U the start-level upgrades in force) drives the looks.
/// </summary>
public abstract class CharacterControllerBase : Component
{
    public int characterLevel;
    [SerializeField] private TextMesh? levelText;
    [SerializeField] protected Vector2 scaleMinMax = new(1f, 2f);
    [SerializeField] protected Vector2 levelMinMax = new(1f, 30f);
    protected GenericFSM? fsm;
    [NonSerialized] public Transform? characterContainer;

    protected override void Awake() => Init();

    protected void Init()
    {
        fsm = GetComponent<GenericFSM>();
        characterContainer = transform.childCount > 0 ? transform.GetChild(0) : null;
        UpdateCharacterScale();
        UpdateLevelText();
    }

    public virtual void MakeAttackAnimation() => fsm?.SetState(CharacterState.attack);

    public abstract void HandleAttack(int opponentLevel, bool isFeverMode, string mechanicId);

    /// <summary>U: the extra start levels bought with upgrades, as they apply on this visit.</summary>
    public static int UpgradeFactor() => GameDesign.Instance?.GetLevelScaleUpgrade() ?? 0;

    public static int LevelTier(int level) => level / (UpgradeFactor() + 1);

    protected float UpdateCharacterScale()
    {
        float tier = LevelTier(characterLevel);
        float s = scaleMinMax.X + (tier - levelMinMax.X) / (levelMinMax.Y - levelMinMax.X) * (scaleMinMax.Y - scaleMinMax.X);
        s = StaticMath.ClampLowerWins(s, scaleMinMax.X, scaleMinMax.Y);
        if (characterContainer is not null) characterContainer.localScale = new Vector3(s, s, s);
        return s;
    }

    protected void UpdateLevelText()
    {
        if (levelText is not null) levelText.text = "Lv." + characterLevel.ToString(CultureInfo.InvariantCulture);
    }

    public CharacterState GetCurrentFsmState() => fsm?.GetCurrentState() ?? CharacterState.idle;

    public void DisableLevelText() => levelText?.transform.parent?.gameObject.SetActive(false);

    public void EnableLeveltext() => levelText?.transform.parent?.gameObject.SetActive(true);

    public Vector2 GetScaleMinMax() => scaleMinMax;

    public Vector2 GetLevelMinMax() => levelMinMax;

    /// <summary>The level label, for the badge and the looks.</summary>
    public TextMesh? LevelLabel => levelText;
}
