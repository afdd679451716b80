using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The screen of a won level: the chest's gift first when there is one, then the level and environment
/// bars, the new environment after its tenth level, the level's gems, and Next on to the day's word when it
/// is complete, the key chest room with three keys, or the next level.
/// </summary>
public sealed class LevelCompleted : Component, IContentValidator
{
    private static readonly Singleton<LevelCompleted> Slot = new(DuplicateRule.KeepFirstDoomedStillWakes);

    public static LevelCompleted? instance => Slot.Instance;

    [SerializeField] private GameObject? levelCompletedParticle;
    [SerializeField] private UIButton? nextButton;
    [SerializeField] private LevelProgressionBar? levelProgressionBar;
    [SerializeField] private EnvironmentProgressionBar? environmentProgressionBar;
    [SerializeField] private UIPanel? environmentUnlockedPanel;
    [SerializeField] private UIButton? environmentUnlockedButton;
    [SerializeField] private UIPanel? unlockedObjectPanel;
    [SerializeField] private UIImage? unlockedObjectImage;

    private Canvas? canvas;
    private int currentLevel;
    private bool leaving;
    private Subscription? _gemsLanded, _envCompleted, _envFailed;

    /// <summary>Written by the final chest when it gives an item; the default gloves mean no gift.</summary>
    [NonSerialized] public Apparel chestGiftUnlocked = Apparel.defaultGloves;

    /// <summary>The screen is up and has not been left.</summary>
    internal bool IsOpen => canvas is { enabled: true } && !leaving;

    internal bool EnvironmentRequestPending => _envCompleted is { IsActive: true };

    protected override void Awake()
    {
        Slot.Claim(this);
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = false;
        nextButton?.gameObject.SetActive(false);
        nextButton?.onClick.AddListener(NextButton);
        environmentUnlockedButton?.onClick.AddListener(UnlockNewEnvironmentButton);
        GameEvents.OnCanShowLevelCompletedUI.Subscribe(this, EnableCanvas);
    }

    public void EnableCanvas(int lev)
    {
        currentLevel = lev;
        if (chestGiftUnlocked != Apparel.defaultGloves)
        {
            StartCoroutine(GiftPanel());
            return;
        }
        if (canvas is not null) canvas.enabled = true;
        ShowLevelCompletedUI();
    }

    private IEnumerator GiftPanel()
    {
        yield return new WaitForSeconds(1f);
        if (canvas is not null)
        {
            canvas.enabled = true;
            canvas.sortingOrder = 3;
        }
        var gift = chestGiftUnlocked;
        var shop = GameDesign.Instance?.shopAsset;
        if (unlockedObjectImage is not null)
        {
            if (shop is not null && shop.apparels.TryGetValue(gift, out var config)) unlockedObjectImage.sprite = config.unlockedSprite;
            unlockedObjectImage.transform.localScale = new Vector3(0.7f, 0.7f, 0.7f);
        }
        unlockedObjectPanel?.Show();
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        record.apparelsToClaim.Remove(gift);
        if (!record.apparelsUnlocked.Contains(gift)) record.apparelsUnlocked.Add(gift);
        if (shop is not null && Array.IndexOf(shop.rareCapsOrder, gift) >= 0) record.lastCapEquipped = gift;
        else record.lastGlovesEquipped = gift;
        // Kept the moment it is given: closing the game on this panel must not take it back.
        manager.SaveGame();
        Invoke(nameof(HideUnlockedPanel), 2f);
    }

    private void HideUnlockedPanel()
    {
        if (canvas is not null) canvas.sortingOrder = 0;
        unlockedObjectPanel?.Hide();
        ShowLevelCompletedUI();
    }

    private void ShowLevelCompletedUI()
    {
        levelCompletedParticle?.SetActive(true);
        SoundManager.Instance?.PlaySound(SoundType.UIFireworks);
        SoundManager.Instance?.PlaySound(SoundType.UIEndLevel);
        levelProgressionBar?.AnimateProgressionBar(currentLevel);
        if (environmentProgressionBar is not null && environmentProgressionBar.AnimateProgressionBar(currentLevel))
            StartCoroutine(ShowEnvironmentPanel());
        else
            StartCoroutine(Payment());
    }

    private IEnumerator ShowEnvironmentPanel()
    {
        yield return new WaitForSeconds(1f);
        if (environmentUnlockedButton is not null) environmentUnlockedButton.interactable = true;
        environmentUnlockedPanel?.Show();
    }

    /// <summary>The new environment's button: an optional video, then the payment either way.</summary>
    public void UnlockNewEnvironmentButton()
    {
        // Pressed again while its video is asked for: one answer, one payment.
        if (EnvironmentRequestPending) return;
        if (environmentUnlockedButton is not null) environmentUnlockedButton.interactable = false;
        var rv = MaxSdkManager.Instance?.rv_manager;
        if (rv is null || !rv.IsRVReady())
        {
            HandleUnlockedEnvironmentCompleted();
            return;
        }
        _envCompleted = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleEnvironmentVideo);
        _envFailed = RV_Manager.OnRewardedVideoFailed.Subscribe(this, HandleEnvironmentVideo);
        rv.ShowRV(RewardType.environmentUnlock);
    }

    private void HandleEnvironmentVideo(RewardType rewardType)
    {
        if (rewardType != RewardType.environmentUnlock) return;
        _envCompleted?.End();
        _envFailed?.End();
        HandleUnlockedEnvironmentCompleted();
    }

    public void HandleUnlockedEnvironmentCompleted()
    {
        environmentUnlockedPanel?.Hide();
        StartCoroutine(Payment());
    }

    private IEnumerator Payment()
    {
        yield return new WaitForSeconds(0.1f);
        _gemsLanded?.End();
        _gemsLanded = GameEvents.OnGemsCollectedAnimationCompleted.Subscribe(this, HandleGemsAnimationCompleted);
        var money = MoneyUI.instance;
        if (money is null || money.gemsEarned < 1)
        {
            nextButton?.gameObject.SetActive(true);
            yield break;
        }
        // From the fifth level on, with a video ready, the gems may be multiplied; the minigame pays and
        // the landing of its last gem moves on by itself.
        if (currentLevel >= 4 && GemsMultiplierMinigame.instance is { } minigame
            && MaxSdkManager.Instance?.rv_manager is { } rv && rv.IsRVReady())
        {
            minigame.ShowMinigame();
            yield break;
        }
        money.PlayGemsMultipliedAnimation();
        nextButton?.gameObject.SetActive(true);
        AnalyticsManager.FireItemCollected("LevelCompleted", "Gems", money.multipliedGemsEarned);
    }

    private void HandleGemsAnimationCompleted()
    {
        if (nextButton is { gameObject.activeInHierarchy: true }) return;
        NextButton();
    }

    /// <summary>On to the next level. The gems were credited when their shower started, so leaving mid-flight loses none.</summary>
    public void NextButton()
    {
        if (leaving) return;
        leaving = true;
        _gemsLanded?.End();
        var record = SaveLoadManager.Instance.GetPlayerData();
        // The day's word complete comes first: its claim screen pays it and plays the next level.
        if (record.dailyMissionRewardReady && FindObjectOfType<DailyMissionClaimUI>() is { } word)
        {
            if (canvas is not null) canvas.enabled = false;
            word.ShowDailyMissionCompleted();
            return;
        }
        // Three keys open the chest room, which plays the next level once it is left.
        if (record.currentKeys >= 3 && FindObjectOfType<KeyChestRoomUI>() is { } room)
        {
            if (canvas is not null) canvas.enabled = false;
            room.ShowKeysCanvas();
            return;
        }
        World.Current.Scenes.LoadScene(GameBoot.GameScene);
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (nextButton is null) errors.Add(nameof(nextButton), "is missing: a won level would have no way on");
    }
}
