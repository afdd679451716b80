using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>
/// The in-level overlay. In the tap duel it shows the boss's health bar, the countdown, the "tap fast"
/// hint and the fighter's attack value, with a floating copy of that value after each tap. It is hidden
/// until the run starts and at every end of the level.
/// </summary>
public sealed class Hud : Component
{
    private static readonly Singleton<Hud> Slot = new(DuplicateRule.KeepFirstDoomedStillWakes);

    private Canvas? canvas;
    [SerializeField] private UIImage? fightBar;
    [SerializeField] private UIImage? timerFill;
    [SerializeField] private UIText? bossHpText;
    [SerializeField] private GameObject? tapFastGbj;
    [SerializeField] private GameObject? playerAttackText;

    /// <summary>What each tap's floating copy of the attack label is made from (our engine copies prefabs, not scene objects).</summary>
    [SerializeField] private Prefab? playerAttackTextTemplate;

    private string playerAttackValue = "";

    public static Hud? instance => Slot.Instance;

    protected override void Awake()
    {
        // A second copy removes itself; its subscriptions below go again when it is destroyed.
        Slot.Claim(this);
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = false;
        // The progress bar, its markers and the damage flash come with the rest of the HUD.
        GameEvents.OnLevelStarted.Subscribe(this, EnableCanvas);
        GameEvents.OnLevelCompleted.Subscribe(this, DisableCanvas);
        GameEvents.OnLevelFailed.Subscribe(this, DisableCanvas);
        GameEvents.OnPlayerDefeated.Subscribe(this, DisableCanvas);
        GameEvents.OnBossDefeated.Subscribe(this, DisableCanvas);
    }

    /// <summary>Switches to the duel; shown whatever the god-mode switches say.</summary>
    public void EnableBossFight(int playerAttack)
    {
        Group(fightBar)?.SetActive(true);
        tapFastGbj?.SetActive(true);
        if (timerFill is not null) timerFill.fillAmount = 1f;
        Group(timerFill)?.SetActive(true);
        playerAttackValue = playerAttack.ToString(CultureInfo.InvariantCulture);
        var label = playerAttackText?.GetComponentInChildren<UIText>(includeInactive: true);
        if (label is not null) label.text = playerAttackValue;
        if (canvas is not null) canvas.enabled = true;
    }

    public void UpdateFightBar(float fill, int bossHp)
    {
        if (fightBar is not null) fightBar.fillAmount = fill;
        if (bossHpText is not null) bossHpText.text = bossHp.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateTimer(float timerVal)
    {
        if (timerFill is not null) timerFill.fillAmount = timerVal;
    }

    /// <summary>Each tap raises one short-lived copy of the attack label, 0.4 s later; several may be alive at once.</summary>
    public void ShowPlayerAttackText() => Invoke(nameof(ShowPlayerAttackTextDelayed), 0.4f);

    private void ShowPlayerAttackTextDelayed()
    {
        if (playerAttackTextTemplate is null) return;
        var copy = playerAttackTextTemplate.Instantiate(transform);
        var label = copy.GetComponentInChildren<UIText>(includeInactive: true);
        if (label is not null) label.text = playerAttackValue;
        if (copy.GetComponent<HudAttackLabel>() is { } floating) floating.floating = true;
        copy.SetActive(true);
        Destroy(copy, 1f);
    }

    private void EnableCanvas(int level)
    {
        tapFastGbj?.SetActive(false);
        Group(fightBar)?.SetActive(false);
        Group(timerFill)?.SetActive(false);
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
        Group(timerFill)?.SetActive(false);
        if (canvas is not null) canvas.enabled = false;
    }

    private static GameObject? Group(UIGraphic? graphic) => graphic?.transform.parent?.gameObject;
}
