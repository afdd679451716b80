using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The day's word complete: its letters open one by one, then the prize, an apparel item when one is left
/// to give, or else a handful of gems. The claim pays it once, then the next level plays, unless the screen
/// was opened over the missions popup, which it then leaves standing.
/// </summary>
public sealed class DailyMissionClaimUI : Component, IContentValidator
{
    [SerializeField] private Transform? wordContainer;
    [SerializeField] private UIImage? giftImage;
    [SerializeField] private UIImage? gemsImage;
    [SerializeField] private UIButton? claimBtn;
    [SerializeField] private Prefab? dailyMissionLetterTemplate;
    private Canvas? canvas;
    [SerializeField] private Transform? dailyMissionCompletedText;
    private string word = "";
    private Apparel gift;

    private readonly List<DailyMissionLetterController> _cells = new();
    private Subscription? _gemsLanded;
    private Coroutine? _spelling;

    internal bool IsOpen => canvas is { enabled: true };
    internal Apparel Gift => gift;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = false;
    }

    public void ShowDailyMissionCompleted()
    {
        if (claimBtn is not null)
        {
            claimBtn.onClick.RemoveAllListeners();
            claimBtn.onClick.AddListener(ClaimButton);
            claimBtn.interactable = true;
        }
        UnlockReward();
        MoneyUI.instance?.HideKeyFrame();
        MaxSdkManager.Instance?.bannerManager?.HideBanner();
        if (_spelling is not null) StopCoroutine(_spelling);
        _spelling = StartCoroutine(SpellTheWord());
    }

    private void UnlockReward()
    {
        gift = SaveLoadManager.Instance.GetRandomAvaliableGift();
        bool hasGift = gift != Apparel.defaultGloves;
        giftImage?.gameObject.SetActive(hasGift);
        gemsImage?.gameObject.SetActive(!hasGift);
        if (hasGift && giftImage is not null) giftImage.sprite = KeyChestRoomUI.PrizeSprite(gift);
    }

    private IEnumerator SpellTheWord()
    {
        if (dailyMissionCompletedText is not null) dailyMissionCompletedText.localScale = Vector3.Zero;
        word = GameDesign.Instance?.GetDailyMissionWord() ?? "";
        // The row is emptied first: the screen may be shown more than once in a scene.
        if (wordContainer is not null && dailyMissionLetterTemplate is not null)
            DailyWordRow.Fill(wordContainer, dailyMissionLetterTemplate, word, 0, _cells);
        if (canvas is not null) canvas.enabled = true;
        yield return new WaitForSeconds(0.2f);
        for (int i = 0; i < _cells.Count; i++)
        {
            yield return new WaitForSeconds(0.1f);
            _cells[i].SetupLetter(word[i], false, i == word.Length - 1);
        }
        for (float t = 0f; t < 0.2f; t += Time.deltaTime)
        {
            float s = Math.Clamp(t / 0.2f, 0f, 1f);
            if (dailyMissionCompletedText is not null) dailyMissionCompletedText.localScale = new Vector3(s, s, 1f);
            yield return null;
        }
        if (dailyMissionCompletedText is not null) dailyMissionCompletedText.localScale = Vector3.One;
        _spelling = null;
    }

    /// <summary>The claim: a second press finds no listener, and the prize is taken off the record before it is paid.</summary>
    public void ClaimButton()
    {
        if (claimBtn is not null)
        {
            claimBtn.onClick.RemoveAllListeners();
            claimBtn.interactable = false;
        }
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        // Taken already: the prize stands only while the record says it waits.
        if (!record.dailyMissionRewardReady) return;
        record.dailyMissionRewardReady = false;
        if (gift == Apparel.defaultGloves)
        {
            _gemsLanded?.End();
            _gemsLanded = GameEvents.OnGemsCollectedAnimationCompleted.Subscribe(this, HandleGemsAnimationCompleted);
            SpawnGems();
            return;
        }
        if (!record.apparelsUnlocked.Contains(gift)) record.apparelsUnlocked.Add(gift);
        AnalyticsManager.FireItemCollected("Missions", gift.ToString(), 1);
        EquipNewGift();
        // Kept the moment it is given, as every gift is.
        manager.SaveGame();
        ClosePopup();
    }

    /// <summary>
    /// Gems drawn from the design's range, both ends included. A draw of nothing still completes its
    /// shower (next frame), so the screen is left either way.
    /// </summary>
    private void SpawnGems()
    {
        var range = GameDesign.Instance?.missionsAsset.dailyMissionGemsPrizeMinMax ?? new Vector2Int(0, 0);
        int lo = Math.Min(range.x, range.y), hi = Math.Max(range.x, range.y);
        int amount = Math.Max(0, lo + GameRandom.Range(hi - lo + 1));
        var from = giftImage?.GetComponent<UIRect>()?.GetScreenRect() is { width: > 0 } r
            ? new Vector3(r.x + r.width / 2, r.y + r.height / 2, 0f)
            : new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        if (MoneyUI.instance is { } money) money.PlayGemsMultipliedAnimation(amount, from, true);
        else
        {
            Log.Error("DailyMissionClaimUI: no gems counter in the scene; the word's gems could not be paid");
            SaveLoadManager.Instance.SaveGame();
            HandleGemsAnimationCompleted();
        }
        AnalyticsManager.FireItemCollected("Missions", "Gems", amount);
    }

    private void HandleGemsAnimationCompleted()
    {
        _gemsLanded?.End();
        _gemsLanded = null;
        ClosePopup();
    }

    private void EquipNewGift()
    {
        var record = SaveLoadManager.Instance.GetPlayerData();
        var shop = GameDesign.Instance?.shopAsset;
        if (shop is not null && Array.IndexOf(shop.rareCapsOrder, gift) >= 0) record.lastCapEquipped = gift;
        else record.lastGlovesEquipped = gift;
    }

    private void ClosePopup()
    {
        if (canvas is not null) canvas.enabled = false;
        if (FindObjectOfType<DailyMissionManager>(includeInactive: true) is { popupShown: true })
        {
            MoneyUI.instance?.ShowKeyFrame();
            return;
        }
        World.Current.Scenes.LoadScene(GameBoot.GameScene);
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (claimBtn is null) errors.Add(nameof(claimBtn), "is missing: the word's prize could not be taken, nor the screen left");
        if (wordContainer is null) errors.Add(nameof(wordContainer), "is missing");
        if (dailyMissionLetterTemplate is null) errors.Add(nameof(dailyMissionLetterTemplate), "is missing");
    }
}
