using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The in-level overlay: a bar of how far along the main road the fighter is, with its pointer and the
/// markers of the day's key or letter; in the tap duel the boss's health bar, the countdown, the "tap
/// fast" hint and the fighter's attack value, with a floating copy of that value after each tap; a
/// damage flash when a pickup takes levels; and a reload button. Hidden until the run starts and at
/// every end of the level.
/// </summary>
public sealed class Hud : Component
{
    private static readonly Singleton<Hud> Slot = new(DuplicateRule.KeepFirstDoomedStillWakes);

    private Canvas? canvas;
    [SerializeField] private UIImage? progressionBar;
    [SerializeField] private UIImage? fightBar;
    [SerializeField] private UIImage? timerFill;
    [SerializeField] private SerializableDictionary<SpecialCollectableType, UIRect> specialCollectableImages = new();
    [SerializeField] private UIText? bossHpText;
    [SerializeField] private GameObject? tapFastGbj;
    [SerializeField] private UIRect? endPoint;
    [SerializeField] private UIRect? playerPointer;
    [SerializeField] private GameObject? playerAttackText;
    [SerializeField] private DamageFlash? damageEffectAnimator;
    [SerializeField] private UIButton? reloadButton;

    /// <summary>The countdown's colours: full, half gone, and nearly out.</summary>
    [SerializeField] private Color timerFullColor = new(0.26f, 0.77f, 0.4f);
    [SerializeField] private Color timerHalfColor = new(1f, 0.84f, 0.31f);
    [SerializeField] private Color timerLowColor = new(0.9f, 0.22f, 0.21f);

    private SplineFollower? playerFollower;
    private SplinePath? mainSpline;
    private bool progressionBarEnabled;
    private string playerAttackValue = "";

    public static Hud? instance => Slot.Instance;

    protected override void Awake()
    {
        // A second copy removes itself; its subscriptions below go with it.
        Slot.Claim(this);
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = false;
        reloadButton?.onClick.AddListener(ReloadSceneButton);
        GameEvents.OnLevelStarted.Subscribe(this, EnableCanvas);
        GameEvents.OnLevelCompleted.Subscribe(this, DisableCanvas);
        GameEvents.OnLevelFailed.Subscribe(this, DisableCanvas);
        GameEvents.OnPlayerDefeated.Subscribe(this, DisableCanvas);
        GameEvents.OnBossDefeated.Subscribe(this, DisableCanvas);
        GameEvents.OnLevelGenerated.Subscribe(this, SetupProgressionBar);
        GameEvents.OnPlayerIncreaseLevel.Subscribe(this, DamageEffect);
    }


    protected override void Update()
    {
        if (!progressionBarEnabled || playerFollower is null || playerFollower.IsDestroyed) return;
        // The follower is bound to its path in the fighter's first frame, which may come after the level's spawn.
        mainSpline ??= playerFollower.spline;
        if (mainSpline is null) return;
        float fill = (float)mainSpline.Project(playerFollower.transform.position, 0, 1).percent;
        if (progressionBar is not null) progressionBar.fillAmount = fill;
        if (playerPointer is not null && endPoint is not null)
            playerPointer.anchoredPosition = new System.Numerics.Vector2(fill * endPoint.anchoredPosition.X, endPoint.anchoredPosition.Y);
    }

    private void SetupProgressionBar()
    {
        if (progressionBar is not null) progressionBar.fillAmount = 0f;
        playerFollower = FindObjectOfType<PlayerMovementController>()?.GetComponent<SplineFollower>();
        mainSpline = playerFollower?.spline;
        progressionBarEnabled = true;
    }

    /// <summary>Switches to the duel; shown whatever the god-mode switches say.</summary>
    public void EnableBossFight(int playerAttack)
    {
        Group(fightBar)?.SetActive(true);
        Group(progressionBar)?.SetActive(false);
        progressionBarEnabled = false;
        tapFastGbj?.SetActive(true);
        UpdateTimer(1f);
        Group(timerFill)?.SetActive(true);
        playerAttackValue = playerAttack.ToString(CultureInfo.InvariantCulture);
        var label = playerAttackText?.GetComponentInChildren<UIText>(includeInactive: true);
        if (label is not null) label.text = playerAttackValue;
        if (canvas is not null) canvas.enabled = true;
    }

    public void UpdateFightBar(float fill, int bossHp)
    {
        if (fightBar is not null) fightBar.fillAmount = fill;
        if (bossHpText is not null) bossHpText.SetText($"{bossHp}");
        // Nothing left to tap for once the boss is down.
        if (bossHp <= 0) tapFastGbj?.SetActive(false);
    }

    /// <summary>The countdown's fill; its colour goes from green through yellow to red as it runs out.</summary>
    public void UpdateTimer(float timerVal)
    {
        if (timerFill is null) return;
        timerFill.fillAmount = timerVal;
        float t = Math.Clamp(timerVal, 0f, 1f);
        timerFill.color = t >= 0.5f
            ? Color.Lerp(timerHalfColor, timerFullColor, (t - 0.5f) * 2f)
            : Color.Lerp(timerLowColor, timerHalfColor, MathF.Max(0f, t - 0.15f) / 0.35f);
    }

    /// <summary>Each tap raises one short-lived copy of the attack label, 0.4 s later; several may be alive at once.</summary>
    public void ShowPlayerAttackText() => Invoke(nameof(ShowPlayerAttackTextDelayed), 0.4f);

    private void ShowPlayerAttackTextDelayed()
    {
        if (playerAttackText is null) return;
        var copy = Instantiate(playerAttackText, transform);
        var label = copy.GetComponentInChildren<UIText>(includeInactive: true);
        if (label is not null) label.text = playerAttackValue;
        copy.GetComponent<HudAttackLabel>()?.Float();
        copy.SetActive(true);
        Destroy(copy, 1f);
    }

    /// <summary>Marks the day's key or letter on the progress bar, at its place along the main road (0 to 1).</summary>
    public void SetSpecialCollectableObjectPosition(SpecialCollectableType type, float normalizedPos, char letter)
    {
        if (!specialCollectableImages.TryGetValue(type, out var marker) || marker is null)
        {
            Log.Error($"Hud: no marker for a {type} on the progress bar");
            return;
        }
        marker.gameObject.SetActive(true);
        float length = endPoint?.anchoredPosition.X ?? 0f;
        marker.anchoredPosition = marker.anchoredPosition with { X = length * normalizedPos };
        if (type == SpecialCollectableType.letter && marker.GetComponentInChildren<UIText>(includeInactive: true) is { } text)
            text.text = char.ToUpperInvariant(letter).ToString();
    }

    /// <summary>The reload button: the game scene again.</summary>
    public void ReloadSceneButton() => World.Current.Scenes.LoadScene(GameBoot.GameScene);

    private void DamageEffect(int newPlayerLevel, int opponentLevel, float newPlayerScale, bool isFirstSetup, bool isRevive, bool isCollectable)
    {
        if (opponentLevel < 0 && isCollectable && !isFirstSetup) damageEffectAnimator?.SetTrigger("damageEffect");
    }

    private void EnableCanvas(int level)
    {
        tapFastGbj?.SetActive(false);
        Group(fightBar)?.SetActive(false);
        Group(timerFill)?.SetActive(false);
        Group(progressionBar)?.SetActive(true);
        if (canvas is null) return;
        var manager = SaveLoadManager.Instance;
        canvas.enabled = !(manager.isGodMode && manager.GetPlayerData().uiDisabled);
    }

    private void DisableCanvas(int level, int score) => DisableCanvas();

    private void DisableCanvas(int level, string mechanicId, bool reviveEnabled, bool isBossFight) => DisableCanvas();

    private void DisableCanvas(bool reviveEnabled, string mechanicId) => DisableCanvas();

    private void DisableCanvas(FinalGameType gameType, float multiplierToReach) => Invoke(nameof(DisableCanvas), 0.2f);

    private void DisableCanvas()
    {
        tapFastGbj?.SetActive(false);
        Group(fightBar)?.SetActive(false);
        Group(progressionBar)?.SetActive(false);
        Group(timerFill)?.SetActive(false);
        if (canvas is not null) canvas.enabled = false;
    }

    private static GameObject? Group(UIGraphic? graphic) => graphic?.transform.parent?.gameObject;
}
