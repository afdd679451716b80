using System.Collections;
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>
/// The god-mode panel: the level to play, the ads, UI, market, gems and green-screen switches, the
/// environment colour and the boss's looks, then a run in god mode. The switches live in the record
/// and act only while the run is in god mode, which the play button sets for the rest of the run.
/// </summary>
public sealed class GodMode : Component
{
    [SerializeField] private GameDesignAsset? gameDesignAsset;
    [SerializeField] private UIText? levelText;
    [SerializeField] private UIToggle? adsToggle;
    [SerializeField] private UIToggle? uiToggle;
    [SerializeField] private UIToggle? marketUnlockedToggle;
    [SerializeField] private UIToggle? infiniteGemsToggle;
    [SerializeField] private UIToggle? greenScreenToggle;
    [SerializeField] private UIToggle? resetToggle;
    [SerializeField] private UIDropdown? backgroundColorDropdown;
    [SerializeField] private UIDropdown? bossStyleDropdown;
    [SerializeField] private UIButton? playButton;

    /// <summary>The first wait of a held level arrow, in game seconds; each later one is shorter.</summary>
    public const float FirstRepeatWait = 0.5f;

    private bool levelDownPressed;
    private bool levelUpPressed;
    private Coroutine? levelDownSequence;
    private Coroutine? levelUpSequence;
    private bool resetSaveGame;
    private int levelNumber = 1;

    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    /// <summary>The number of regular levels.</summary>
    private int LevelCount => gameDesignAsset?.levelsProgressionMonkeyBar.Length ?? 0;

    /// <summary>The level to play, 1 to the number of regular levels; any other value is ignored.</summary>
    public int LevelNumber
    {
        get => levelNumber;
        set
        {
            if (value < 1 || value > LevelCount) return;
            levelNumber = value;
            if (levelText is not null) levelText.SetText($"Lv {value}");
        }
    }

    protected override void Awake()
    {
        var record = Record;
        // With no regular level there is nothing to pick: the panel stays at level 1.
        int count = LevelCount;
        if (count > 0) LevelNumber = (int)((uint)record.currentLevel % (uint)count) + 1;
        else if (levelText is not null) levelText.text = "Lv 1";

        Bind(adsToggle, record.adsDisabled, EnableDisableAds);
        Bind(uiToggle, record.uiDisabled, EnableDisableUi);
        Bind(marketUnlockedToggle, record.marketUnlocked, LockUnlockMarket);
        Bind(infiniteGemsToggle, record.infiniteGems, EnableDisableInfiniteGems);
        Bind(greenScreenToggle, record.greenScreen, EnableDisableGreenScreen);
        Bind(resetToggle, false, ResetSaveGame);
        BindList(backgroundColorDropdown, (int)record.backgroundColor, SetBackgroundColor);
        BindList(bossStyleDropdown, record.bossStyleIndex, SetBossStyle);
        playButton?.onClick.AddListener(PlayButton);
    }

    private static void Bind(UIToggle? toggle, bool value, Action flip)
    {
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(value);
        toggle.onValueChanged.AddListener(_ => flip());
    }

    private static void BindList(UIDropdown? list, int value, Action<int> set)
    {
        if (list is null) return;
        list.SetValueWithoutNotify(value);
        Tint(list, value);
        list.onValueChanged.AddListener(set);
        if (list.GetComponent<DropdownColorChanger>() is { } changer) list.onItemCreated.AddListener(changer.CopyTo);
    }

    private static void Tint(UIDropdown? list, int selection)
    {
        if (list?.GetComponent<DropdownColorChanger>() is { } changer && changer.GetCurrentBackgroundColor(selection) is { } c
            && list.GetComponent<UIImage>() is { } image)
            image.color = c;
    }

    protected override void Start()
    {
        if (EngineObject.FindObjectOfType<BannerManager>() is not null) VexoAds.HideBanner();
    }

    public void LevelDownButtonDown()
    {
        levelDownPressed = true;
        if (levelDownSequence is not null) StopCoroutine(levelDownSequence);
        levelDownSequence = StartCoroutine(Repeat(-1));
    }

    public void LevelDownButtonUp()
    {
        levelDownPressed = false;
        if (levelDownSequence is not null) StopCoroutine(levelDownSequence);
        levelDownSequence = null;
    }

    public void LevelUpButtonDown()
    {
        levelUpPressed = true;
        if (levelUpSequence is not null) StopCoroutine(levelUpSequence);
        levelUpSequence = StartCoroutine(Repeat(+1));
    }

    public void LevelUpButtonUp()
    {
        levelUpPressed = false;
        if (levelUpSequence is not null) StopCoroutine(levelUpSequence);
        levelUpSequence = null;
    }

    /// <summary>How long a held arrow waits after a wait of <paramref name="wait"/>: 0.1 s shorter, and 0.05 s once that is 0.1 s or less.</summary>
    public static float NextRepeatWait(float wait)
    {
        // Compared with a little room: in floats 0.5 less four tenths is a hair over 0.1, which would
        // leave one wait of almost nothing and a double step.
        float next = wait - 0.1f;
        return next <= 0.1f + 1e-4f ? 0.05f : next;
    }

    private IEnumerator Repeat(int step)
    {
        float wait = FirstRepeatWait;
        while (step < 0 ? levelDownPressed : levelUpPressed)
        {
            LevelNumber += step;
            yield return new WaitForSeconds(wait);
            wait = NextRepeatWait(wait);
        }
    }

    public void EnableDisableAds() => Record.adsDisabled = !Record.adsDisabled;

    public void EnableDisableUi() => Record.uiDisabled = !Record.uiDisabled;

    public void EnableDisableGreenScreen() => Record.greenScreen = !Record.greenScreen;

    public void EnableDisableInfiniteGems() => Record.infiniteGems = !Record.infiniteGems;

    public void ResetSaveGame() => resetSaveGame = !resetSaveGame;

    public void LockUnlockMarket()
    {
        var record = Record;
        record.marketUnlocked = !record.marketUnlocked;
        ApplyMarket(record);
    }

    private static void ApplyMarket(PlayerData record)
    {
        record.lastGlovesEquipped = Apparel.defaultGloves;
        record.lastCapEquipped = Apparel.defaultCap;
        record.apparelsUnlocked.Clear();
        if (record.marketUnlocked) SaveLoadManager.Instance.UnlockAllMarket();
    }

    public void SetBackgroundColor(int selection)
    {
        Record.backgroundColor = Enum.IsDefined((BackgroundColor)selection) ? (BackgroundColor)selection : BackgroundColor.auto;
        Tint(backgroundColorDropdown, selection);
    }

    public void SetBossStyle(int selection)
    {
        Record.bossStyleIndex = Math.Max(0, selection);
        Tint(bossStyleDropdown, selection);
    }

    /// <summary>
    /// Starts the run in god mode at the chosen level. A reset replaces the record first and the panel's
    /// choices are then written into the new one, so the level and the switches picked here are kept.
    /// </summary>
    public void PlayButton()
    {
        var manager = SaveLoadManager.Instance;
        if (resetSaveGame)
        {
            var chosen = manager.GetPlayerData();
            manager.ResetPlayerData();
            var fresh = manager.GetPlayerData();
            fresh.adsDisabled = chosen.adsDisabled;
            fresh.uiDisabled = chosen.uiDisabled;
            fresh.infiniteGems = chosen.infiniteGems;
            fresh.greenScreen = chosen.greenScreen;
            fresh.backgroundColor = chosen.backgroundColor;
            fresh.bossStyleIndex = chosen.bossStyleIndex;
            fresh.marketUnlocked = chosen.marketUnlocked;
            ApplyMarket(fresh);
        }
        manager.GetPlayerData().currentLevel = LevelNumber - 1;
        manager.isGodMode = true;
        gameObject.world.Scenes.LoadScene(GameBoot.GodModeScene);
    }
}
