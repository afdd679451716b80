using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The apparel shop over the start screen: three sections (gloves, caps, effects), the buy button for the
/// selected priced item, the "new item" panel, and the claim of a gift by video. A purchase is one step
/// that owns the item, takes the gems and saves, so no quit can leave gems paid for an item not kept.
/// </summary>
public sealed class ShopUI : Component
{
    [SerializeField] private GameObject[] sections = [];
    [SerializeField] private UIRect[] sectionButtons = [];
    // Hidden when the shop video is asked for; the video button itself stays, so a video closed early can be tried again.
    [SerializeField] private GameObject? rv_button;
    [SerializeField] private UIButton? buyWithGemButton;
    [SerializeField] private UIText? priceText;
    [SerializeField] private GameObject? unlockedObjectPanel;
    [SerializeField] private UIImage? unlockedObjectImage;
    [SerializeField] private UIButton? videoButton;
    [SerializeField] private UIButton? closeUnlockedPanelButton;
    [SerializeField] private UIButton? backButton;

    private Canvas? canvas;
    private Apparel lastItemSelected;
    private int lastItemCost;
    // The gift a claim video was asked for; only that one is claimed when the video pays.
    private Apparel? claimRequested;

    /// <summary>A rarity panel unlocked an item by video.</summary>
    public static GameEvent<Apparel> OnItemUnlocked = new();

    /// <summary>The "new item" panel was closed.</summary>
    public static GameEvent OnUnlockedPanelHidden = new();

    internal bool IsOpen => canvas is { enabled: true };

    internal UIButton? Back => backButton;
    internal Apparel LastItemSelected => lastItemSelected;
    internal int LastItemCost => lastItemCost;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = false;
        rv_button?.SetActive(false);
        buyWithGemButton?.gameObject.SetActive(false);
        unlockedObjectPanel?.SetActive(false);
        buyWithGemButton?.onClick.AddListener(BuyWithGemButton);
        videoButton?.onClick.AddListener(ShowRV);
        closeUnlockedPanelButton?.onClick.AddListener(HideUnlockedPanel);
        backButton?.onClick.AddListener(BackButton);
        for (int i = 0; i < sectionButtons.Length; i++)
        {
            int index = i;
            sectionButtons[i].GetComponent<UIButton>()?.onClick.AddListener(() => SwitchSection(index));
        }
        GameEvents.OnShopEnter.Subscribe(this, ShowCanvas);
        GameEvents.OnShopItemSelected.Subscribe(this, ShowBuyButton);
        OnItemUnlocked.Subscribe(this, ShowUnlockedPanel);
        RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleOnRwardedVideoCompleted);
    }

    public void ShowCanvas()
    {
        if (canvas is not null) canvas.enabled = true;
        SwitchSection(0);
    }

    public void SwitchSection(int sectionIndex)
    {
        for (int i = 0; i < sections.Length; i++) sections[i].SetActive(false);
        for (int i = 0; i < sectionButtons.Length; i++) sectionButtons[i].pivot = new(0.4f, 0.5f);
        if (sectionIndex < 0 || sectionIndex >= sections.Length) return;
        if (sectionIndex < sectionButtons.Length) sectionButtons[sectionIndex].pivot = new(0.5f, 0.5f);
        sections[sectionIndex].SetActive(true);
    }

    public void ShowBuyButton(ApparelType apparelType, Apparel apparel, int price, bool isUnlocked)
    {
        if (isUnlocked)
        {
            buyWithGemButton?.gameObject.SetActive(false);
            return;
        }
        lastItemSelected = apparel;
        lastItemCost = price;
        if (price != 0)
        {
            if (priceText is not null) priceText.SetText($"{price}");
            buyWithGemButton?.gameObject.SetActive(true);
        }
        else buyWithGemButton?.gameObject.SetActive(false);
    }

    /// <summary>The buy press: owns the item, takes the price and saves, in that one step.</summary>
    public void BuyWithGemButton()
    {
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        bool free = manager.isGodMode && record.infiniteGems;
        if (record.currentMoney < lastItemCost && !free) return;
        // A tile pressed twice, or an item granted meanwhile, is never sold again.
        if (lastItemCost <= 0 || record.apparelsUnlocked.Contains(lastItemSelected)) return;
        buyWithGemButton?.gameObject.SetActive(false);
        // The item is owned before the gems counter takes the price and saves, so that save holds both.
        Own(record, lastItemSelected);
        if (MoneyUI.instance is not null) GameEvents.OnItemBought.Invoke(lastItemSelected, lastItemCost);
        else
        {
            record.UpdateCurrentMoney(-lastItemCost);
            GameEvents.OnItemBought.Invoke(lastItemSelected, lastItemCost);
        }
        ShowUnlockedPanel(lastItemSelected);
        AnalyticsManager.FireEconomyEvent("ShopExchange", "Gems", lastItemCost, lastItemSelected.ToString(), 1);
    }

    /// <summary>The item joins the owned list once, and leaves the list of gifts waiting to be claimed.</summary>
    internal static void Own(PlayerData record, Apparel item)
    {
        if (!record.apparelsUnlocked.Contains(item)) record.apparelsUnlocked.Add(item);
        record.apparelsToClaim.Remove(item);
    }

    /// <summary>The video button of a basic panel: the panel shown unlocks one of its items when the video pays.</summary>
    public void ShowRV()
    {
        var videos = MaxSdkManager.Instance?.rv_manager;
        rv_button?.SetActive(false);
        videos?.ShowRV(RewardType.shop);
    }

    /// <summary>Asks for the claim video of a gift that waits in the record, after it has been selected.</summary>
    internal void RequestClaim(Apparel item)
    {
        claimRequested = item;
        MaxSdkManager.Instance?.rv_manager?.ShowRV(RewardType.claimGiftInShop);
    }

    public void HandleOnRwardedVideoCompleted(RewardType type)
    {
        if (type != RewardType.claimGiftInShop || claimRequested is not { } item) return;
        claimRequested = null;
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        if (!record.apparelsToClaim.Contains(item)) return;
        // The claim is kept at once: a quit right after the video must not lose the gift.
        Own(record, item);
        GameEvents.OnItemClaimedInShop.Invoke(item);
        manager.SaveGame();
    }

    public void ShowUnlockedPanel(Apparel apparel)
    {
        if (unlockedObjectImage is not null)
        {
            unlockedObjectImage.sprite = ShopItemController.Config(apparel)?.unlockedSprite;
            float scale = lastItemCost != 0 ? 1f : 0.7f;
            unlockedObjectImage.transform.localScale = new(scale, scale, 1f);
        }
        if (canvas is not null) canvas.sortingOrder = 3;
        unlockedObjectPanel?.SetActive(true);
    }

    public void HideUnlockedPanel()
    {
        if (canvas is not null) canvas.sortingOrder = 1;
        unlockedObjectPanel?.SetActive(false);
        OnUnlockedPanelHidden.Invoke();
    }

    public void BackButton()
    {
        GameEvents.OnShopExit.Invoke();
        if (canvas is not null) canvas.enabled = false;
    }

    /// <summary>Some item has a price, is affordable and is not owned yet.</summary>
    public static bool ShouldShowShopBadge()
    {
        var shop = GameDesign.Instance?.shopAsset;
        if (shop is null || !SaveLoadManager.HasInstance) return false;
        var record = SaveLoadManager.Instance.GetPlayerData();
        foreach (var (item, config) in shop.apparels)
            if (config.price > 0 && config.price <= record.currentMoney && !record.apparelsUnlocked.Contains(item)) return true;
        return false;
    }
}
