using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// One rarity panel of a shop section: one tile per item of the shop asset's list, built the first time
/// the panel is shown and set up again from the record each time it is. A basic panel points at its next
/// item to unlock and offers a video that unlocks one of its locked items at random, by weight.
/// </summary>
public sealed class ShopPanelController : Component
{
    [SerializeField] private PanelType panelType;
    [SerializeField] private Prefab? shopItemTemplate;
    // Where the tiles go: the panel's scrolling grid.
    [SerializeField] private Transform? itemsContainer;
    [SerializeField] private GameObject? buyWithGemsButton;
    [SerializeField] private GameObject? buyWithRewardedVideo;

    private ApparelType sectionType;
    private ShopItemController[] items = [];
    private Apparel[] order = [];

    internal PanelType Rarity => panelType;
    internal ApparelType Kind => sectionType;
    internal IReadOnlyList<ShopItemController> Items => items;

    protected override void Awake()
    {
        sectionType = GetComponentInParent<ShopSectionController>()?.GetSetionType() ?? ApparelType.gloves;
        order = GameDesign.Instance?.shopAsset.GetApparelsByTypeAndRarity(sectionType, panelType) ?? [];
        var parent = itemsContainer ?? transform;
        var built = new List<ShopItemController>(order.Length);
        if (shopItemTemplate is not null)
            foreach (var _ in order)
                if (shopItemTemplate.Instantiate(parent).GetComponent<ShopItemController>() is { } tile)
                {
                    tile.gameObject.SetActive(true);
                    built.Add(tile);
                }
        items = built.ToArray();
        GameEvents.OnShopItemSelected.Subscribe(this, TryToShowRewardedVideoButton);
        RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleRewardedVideoCompleted);
        ShopUI.OnUnlockedPanelHidden.Subscribe(this, HighlightNextItemToUnlock);
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < items.Length; i++) items[i].SetupItem(sectionType, order[i]);
        if (panelType != PanelType.basic)
        {
            buyWithGemsButton?.SetActive(false);
            buyWithRewardedVideo?.SetActive(false);
            return;
        }
        HighlightNextItemToUnlock();
    }

    private bool Shown => gameObject.activeInHierarchy;

    private ShopItemController? NextItemToUnlock()
    {
        foreach (var tile in items)
            if (!tile.isUnlocked) return tile;
        return null;
    }

    /// <summary>Points at the first item not owned yet, as a press on it would, but never starts a video by itself.</summary>
    public void HighlightNextItemToUnlock()
    {
        if (!Shown) return;
        if (NextItemToUnlock() is { } next)
        {
            next.Highlight();
            return;
        }
        buyWithRewardedVideo?.SetActive(false);
        buyWithGemsButton?.SetActive(false);
    }

    public void TryToShowRewardedVideoButton(ApparelType apparelType, Apparel apparel, int cost, bool isUnlocked)
    {
        if (cost == 0) return;
        TryToShowRewardedVideoButton(NextItemToUnlock());
    }

    private void TryToShowRewardedVideoButton(ShopItemController? next)
    {
        if (panelType != PanelType.basic || !Shown) return;
        bool ready = MaxSdkManager.Instance?.rv_manager?.IsRVReady() == true;
        buyWithRewardedVideo?.SetActive(next is not null && ready);
    }

    public void HandleRewardedVideoCompleted(RewardType type)
    {
        if (type != RewardType.shop || !Shown) return;
        UnlockRandomItem();
    }

    /// <summary>Draws one locked item by the weights of the shop asset, unlocks it and saves at once.</summary>
    private void UnlockRandomItem()
    {
        int total = 0;
        foreach (var tile in items)
            if (!tile.isUnlocked) total += Weight(tile);
        if (NextItemToUnlock() is null) return;
        int r = total > 0 ? GameRandom.Range(total) : 0;
        foreach (var tile in items)
        {
            if (tile.isUnlocked) continue;
            int w = Weight(tile);
            if (r < w)
            {
                tile.UnlockItem();
                SaveLoadManager.Instance.SaveGame();
                ShopUI.OnItemUnlocked.Invoke(tile.apparel);
                return;
            }
            r -= w;
        }
    }

    private static int Weight(ShopItemController tile) => ShopItemController.Config(tile.apparel)?.unlockProbability ?? 0;
}
