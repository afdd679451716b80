using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The purchase boundary. There is no store on the desktop: a buy press grants its product at once, by
/// product id. A grant writes what the product gives into the record and saves it in the same step, gems
/// included, so a quit straight after a purchase neither loses it nor grants it twice; the screens then
/// hear which product was granted and only show it.
/// </summary>
public sealed class IAPManager : Component
{
    public const string NoAdsProductId = "noads";
    public const string AllInOneProductId = "allinone";
    public const int AllInOneGems = 10000;

    private static readonly Singleton<IAPManager> Slot = new(DuplicateRule.LastWins);

    public static IAPManager? Instance => Slot.Instance;

    /// <summary>The product just granted, or null when a purchase granted nothing new or failed.</summary>
    public static GameEvent<string?> OnPurchaseCompleted = new();

    protected override void Awake() => Slot.Claim(this);

    /// <summary>The buy operation: grant, then tell the screens.</summary>
    public void HandlePurchase(string productId)
    {
        bool granted;
        try
        {
            granted = GrantProduct(productId);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            granted = false;
        }
        OnPurchaseCompleted.Invoke(granted ? productId : null);
    }

    /// <summary>Applies a product to the record and saves it; true when it was newly granted.</summary>
    public bool GrantProduct(string productId)
    {
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        switch (productId)
        {
            case NoAdsProductId:
            {
                bool granted = !record.noAdsPurchased;
                if (granted)
                {
                    record.noAdsPurchased = true;
                    manager.SaveGame();
                }
                HideBanner();
                return granted;
            }
            case AllInOneProductId:
            {
                bool granted = !record.allInOnePurchased;
                if (granted)
                {
                    record.noAdsPurchased = true;
                    record.allInOnePurchased = true;
                    // The pack's gems go in with the pack, in its one save; the popup only shows them landing.
                    record.UpdateCurrentMoney(AllInOneGems);
                }
                HideBanner();
                return granted;
            }
        }
        foreach (var bundle in GameDesign.Instance?.shopBundlesAsset.shopBundles ?? [])
        {
            if (bundle.bundleId != productId) continue;
            bool granted = !record.shopBundlesPurchased.Contains(productId);
            bundle.ClaimBundlePrizes();
            // A new bundle's gems are credited with its items, in the same save; the reveal only shows them.
            if (granted && bundle.gemsPrize > 0) record.UpdateCurrentMoney(bundle.gemsPrize);
            else manager.SaveGame();
            return granted;
        }
        throw new InvalidOperationException("No grant logic exists for product " + productId + ".");
    }

    private static void HideBanner() => MaxSdkManager.Instance?.bannerManager?.HideBanner();

    /// <summary>A store title without its trailing bracket: "Starter Pack (Game)" reads "Starter Pack".</summary>
    public static string GetLocalizedName(string? title)
    {
        if (string.IsNullOrEmpty(title)) return "";
        int open = title.LastIndexOf('(');
        return open > 0 ? title[..open].Trim() : title;
    }

    /// <summary>A product's store title; the desktop has no store, so none.</summary>
    public static string? GetProductTitle(string productId) => null;

    internal static void ResetForTests() => OnPurchaseCompleted.Clear();
}
