/*
 * ShowUI clears the container, fills it with a banner for each bundle in the design asset, and
 * only then activates the screen. CloseUI just deactivates it, so the banners stay until the next
 * ShowUI replaces them.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>The bundles screen: one banner per bundle offer of the design, rebuilt each time it opens.</summary>
public sealed class ShopBundlesUI : Component
{
    [SerializeField] private UIImage? background;
    [SerializeField] private Transform? shopBundlesContainer;
    [SerializeField] private Prefab? shopBundleTemplate;
    [SerializeField] private UIButton? closeButton;

    internal bool IsOpen => gameObject.activeSelf;

    protected override void Awake()
    {
        closeButton?.onClick.AddListener(CloseUI);
        gameObject.SetActive(false);
    }

    public void ShowUI()
    {
        if (shopBundlesContainer is not null && shopBundleTemplate is not null)
        {
            // Counts down because detaching a child shifts the later ones: going up from 0 with
            // three children would skip the second.
            for (int i = shopBundlesContainer.childCount - 1; i >= 0; i--)
            {
                var old = shopBundlesContainer.GetChild(i).gameObject;
                // Gone from the layout now, destroyed at the frame's end.
                old.SetActive(false);
                old.transform.SetParent(null, worldPositionStays: false);
                Destroy(old);
            }
            // Each banner keeps this colour for its prize reveal; white when no background is
            // assigned.
            var color = background?.color ?? Color.White;
            foreach (var bundle in GameDesign.Instance?.shopBundlesAsset.shopBundles ?? [])
                shopBundleTemplate.Instantiate(shopBundlesContainer).GetComponent<ShopBundleBanner>()?.Setup(bundle, color);
        }
        gameObject.SetActive(true);
        AnalyticsManager.FireShopOpenEvent("ShopBundles");
        AnalyticsManager.FireUiInteractionEvent("click", "shopBundlesButton");
    }

    public void CloseUI() => gameObject.SetActive(false);
}
