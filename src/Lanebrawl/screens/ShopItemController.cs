using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// One tile of the shop: an item owned, waiting to be claimed, locked with a price, or a locked gift (a
/// question mark). A press on an owned tile puts the item on (or, when worn, takes it off for the kind's
/// default); on a priced one it selects it for the buy button; on a gift waiting to be claimed it asks for
/// the claim video.
/// </summary>
public sealed class ShopItemController : Component
{
    [SerializeField] private UIImage? backgroundImage;
    [SerializeField] private UIImage? apparelImage;
    [SerializeField] private GameObject? selectedOutline;
    [SerializeField] private GameObject? equippedBadge;
    [SerializeField] private GameObject? lockedIcon;
    // The locked gift's picture: a question mark in place of the item.
    [SerializeField] private GameObject? questionMark;
    [SerializeField] private GameObject? claimWithRvButton;
    [SerializeField] private Color lockedBackground = new(0.62f, 0.6f, 0.72f);

    [NonSerialized] public ApparelType apparelType;
    [NonSerialized] public Apparel apparel;
    [NonSerialized] public bool isSelected;
    [NonSerialized] public bool isUnlocked;
    [NonSerialized] public int price;

    internal bool Worn => equippedBadge is { activeSelf: true };
    internal bool Outlined => selectedOutline is { activeSelf: true };
    internal bool Claimable => claimWithRvButton is { activeSelf: true };
    internal bool Gift => questionMark is { activeSelf: true };

    protected override void Awake()
    {
        GetComponent<UIButton>()?.onClick.AddListener(SelectItem);
        GameEvents.OnShopItemSelected.Subscribe(this, DeselectItem);
        GameEvents.OnItemBought.Subscribe(this, HandleItemBought);
        GameEvents.OnItemClaimedInShop.Subscribe(this, HandleItemClaimed);
    }

    internal static ApparelConfig? Config(Apparel item) =>
        GameDesign.Instance?.shopAsset is { } shop && shop.apparels.TryGetValue(item, out var config) ? config : null;

    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    public void SetupItem(ApparelType kind, Apparel item)
    {
        apparelType = kind;
        apparel = item;
        isSelected = false;
        var config = Config(item);
        price = config?.price ?? 0;
        var record = Record;
        if (record.apparelsUnlocked.Contains(item))
        {
            isUnlocked = true;
            SetShopItemAsUnlocked();
        }
        else if (record.apparelsToClaim.Contains(item))
        {
            isUnlocked = false;
            SetShopItemAsUnlocked();
            claimWithRvButton?.SetActive(true);
        }
        else
        {
            isUnlocked = false;
            SetLocked(config);
        }
        if (item == WornOf(record, kind))
        {
            equippedBadge?.SetActive(true);
            isSelected = true;
        }
    }

    private static Apparel WornOf(PlayerData record, ApparelType kind) => kind switch
    {
        ApparelType.caps => record.lastCapEquipped,
        ApparelType.vfx => record.lastVfxEquipped,
        _ => record.lastGlovesEquipped,
    };

    private static Apparel DefaultOf(ApparelType kind) => kind switch
    {
        ApparelType.caps => Apparel.defaultCap,
        ApparelType.vfx => Apparel.noVfx,
        _ => Apparel.defaultGloves,
    };

    private void SetShopItemAsUnlocked()
    {
        questionMark?.SetActive(false);
        if (apparelImage is not null)
        {
            apparelImage.gameObject.SetActive(true);
            apparelImage.sprite = Config(apparel)?.unlockedSprite;
            float scale = price > 0 ? 1f : 0.85f;
            apparelImage.transform.localScale = new(scale, scale, 1f);
        }
        if (backgroundImage is not null) backgroundImage.color = Color.White;
        lockedIcon?.SetActive(false);
    }

    private void SetLocked(ApparelConfig? config)
    {
        if (backgroundImage is not null) backgroundImage.color = lockedBackground;
        if (price > 0)
        {
            questionMark?.SetActive(false);
            if (apparelImage is not null)
            {
                apparelImage.gameObject.SetActive(true);
                apparelImage.sprite = config?.lockedSprite;
                apparelImage.transform.localScale = System.Numerics.Vector3.One;
            }
            lockedIcon?.SetActive(true);
        }
        else
        {
            apparelImage?.gameObject.SetActive(false);
            lockedIcon?.SetActive(false);
            questionMark?.SetActive(true);
        }
    }

    /// <summary>The player's press on the tile.</summary>
    public void SelectItem() => Select(pressed: true);

    /// <summary>The panel pointing at its next item to unlock: a press's selection, but no video is asked for.</summary>
    internal void Highlight() => Select(pressed: false);

    private void Select(bool pressed)
    {
        if (Worn)
        {
            equippedBadge?.SetActive(false);
            isSelected = false;
            GameEvents.OnShopItemSelected.Invoke(apparelType, DefaultOf(apparelType), price, true);
            return;
        }
        if (isSelected) return;
        if (isUnlocked) equippedBadge?.SetActive(true);
        else if (price == 0)
        {
            if (!Claimable) return;
            if (!pressed)
            {
                // The gift is pointed at; its claim video waits for the player's own press.
                GameEvents.OnShopItemSelected.Invoke(apparelType, apparel, 0, false);
                return;
            }
            if (MaxSdkManager.Instance?.rv_manager?.IsRVReady() != true) return;
            // The selection first, so the claim can only be for this item.
            GameEvents.OnShopItemSelected.Invoke(apparelType, apparel, 0, false);
            FindObjectOfType<ShopUI>()?.RequestClaim(apparel);
            return;
        }
        else selectedOutline?.SetActive(true);
        isSelected = true;
        GameEvents.OnShopItemSelected.Invoke(apparelType, apparel, price, isUnlocked);
        var name = apparel.ToString();
        AnalyticsManager.FireShopProductSelectedEvent(name, name);
    }

    public void DeselectItem(ApparelType kind, Apparel item, int cost, bool unlocked)
    {
        if (item == apparel) return;
        isSelected = false;
        selectedOutline?.SetActive(false);
        if (unlocked) equippedBadge?.SetActive(false);
    }

    public void HandleItemBought(Apparel item, int cost)
    {
        if (item == apparel) UnlockItem();
    }

    public void HandleItemClaimed(Apparel item)
    {
        if (item == apparel) UnlockItem();
    }

    /// <summary>The item is owned from now on and put on the fighter. The caller saves the record.</summary>
    public void UnlockItem()
    {
        equippedBadge?.SetActive(true);
        selectedOutline?.SetActive(false);
        claimWithRvButton?.SetActive(false);
        isUnlocked = true;
        SetShopItemAsUnlocked();
        ShopUI.Own(Record, apparel);
        GameEvents.OnShopItemSelected.Invoke(apparelType, apparel, price, true);
    }
}
