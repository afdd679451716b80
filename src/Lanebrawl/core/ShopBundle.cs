using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>One bundle offer, an asset of its own: its product id, picture and prizes.</summary>
public sealed class ShopBundle : DataAsset, IContentValidator
{
    public string bundleId = "";
    public Sprite bundleSprite = null!;
    public int gemsPrize;
    public Apparel[] apparelsPrize = [];
    public PowerupType[] powerupsPrize = [];

    /// <summary>
    /// Grants the bundle's items and power-ups to the player's record, once per bundle. The gems are
    /// paid by the prize reveal, and the caller saves.
    /// </summary>
    public void ClaimBundlePrizes() => ClaimBundlePrizes(Grant.ForPlayerRecord());

    internal void ClaimBundlePrizes(Grant grant)
    {
        if (grant.shopBundlesPurchased.Contains(bundleId)) return;
        grant.shopBundlesPurchased.Add(bundleId);
        foreach (var item in apparelsPrize)
        {
            if (!grant.apparelsUnlocked.Contains(item)) grant.apparelsUnlocked.Add(item);
            // Owned before or not, the item is put on and the shop shows it owned.
            grant.shopItemSelected(grant.shop.GetApparelType(item), item, 0, true);
        }
        foreach (var powerup in powerupsPrize)
            if (!grant.powerupsPurchased.Contains(powerup)) grant.powerupsPurchased.Add(powerup);
    }

    public void Validate(ContentErrors errors)
    {
        if (string.IsNullOrWhiteSpace(bundleId)) errors.Add(nameof(bundleId), "must name the offer's product id");
        errors.AtLeast(nameof(gemsPrize), gemsPrize, 0);
    }

    /// <summary>What a grant writes to and whom it tells.</summary>
    internal sealed class Grant
    {
        public required List<string> shopBundlesPurchased;
        public required List<Apparel> apparelsUnlocked;
        public required List<PowerupType> powerupsPurchased;
        public required ShopAsset shop;
        public required Action<ApparelType, Apparel, int, bool> shopItemSelected;

        /// <summary>The live record's lists, the design's shop and the hub's item-selected event.</summary>
        public static Grant ForPlayerRecord()
        {
            var record = SaveLoadManager.Instance.GetPlayerData();
            return new Grant
            {
                shopBundlesPurchased = record.shopBundlesPurchased,
                apparelsUnlocked = record.apparelsUnlocked,
                powerupsPurchased = record.powerupsPurchased,
                shop = GameDesign.Instance?.shopAsset ?? throw new InvalidOperationException("no design configuration is loaded"),
                shopItemSelected = GameEvents.OnShopItemSelected.Invoke,
            };
        }
    }
}
