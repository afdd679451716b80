/*
 * Setup ties a banner to one bundle, fills its widgets and sets the buy button from the player's
 * record. The bundle kept there is what later purchase events are matched against: a match
 * refreshes the button, then hands the prizes and the screen's colour to PrizesSpawner. Before
 * Setup runs, a purchase event does nothing here.
 */
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>One bundle offer on the bundles screen: its picture, name, gems and buy button; bought, it reveals its prizes.</summary>
public sealed class ShopBundleBanner : Component
{
    [SerializeField] private ShopProduct? shopProduct;
    [SerializeField] private UIImage? bundleImage;
    [SerializeField] private UIText? bundleNameText;
    [SerializeField] private UIText? bundleGemsText;

    [NonSerialized] public ShopBundle? bundle;
    [NonSerialized] public Color uiBackgroundColor;

    protected override void Awake() => IAPManager.OnPurchaseCompleted.Subscribe(this, HandlePurchaseCompleted);

    public void Setup(ShopBundle bundle, Color uiBackgroundColor)
    {
        this.bundle = bundle;
        this.uiBackgroundColor = uiBackgroundColor;
        if (shopProduct is not null) shopProduct.productId = bundle.bundleId;
        if (bundleImage is not null) bundleImage.sprite = bundle.bundleSprite;
        // With no store title to show, the bundle's id stands in as the name.
        if (bundleNameText is not null)
            bundleNameText.text = IAPManager.GetProductTitle(bundle.bundleId) is { } title ? IAPManager.GetLocalizedName(title) : bundle.bundleId;
        if (bundleGemsText is not null) bundleGemsText.SetText($"{bundle.gemsPrize:N0}");
        CheckButtonState();
    }

    private void CheckButtonState()
    {
        if (bundle is null) return;
        shopProduct?.SetIapButtonState(!SaveLoadManager.Instance.GetPlayerData().shopBundlesPurchased.Contains(bundle.bundleId));
    }

    private void HandlePurchaseCompleted(string? product)
    {
        // Each banner hears of purchases of other products too; without the id check, one purchase
        // would start the reveal of other bundles.
        if (bundle is null || product != bundle.bundleId) return;
        CheckButtonState();
        // The gems went into the wallet with the purchase; the reveal only shows them.
        PrizesSpawner.Instance?.SpawnPrizes(uiBackgroundColor, bundle.gemsPrize, bundle.apparelsPrize, bundle.powerupsPrize, gemsCredited: true);
    }
}
