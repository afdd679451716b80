/*
 * Holds each item's config, keyed by Apparel, and nine lists that give items their kind, rarity
 * and position. Lookups run both ways: GetApparelType searches the lists for an item, as
 * ShopBundle does when granting prizes, and GetApparelsByTypeAndRarity picks a list through a
 * helper per kind and then ByRarity. SaveLoadManager draws gifts from the rare gloves and caps
 * lists. Validate ties the lists to the dictionary.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>The apparel catalogue and the display order of each kind and rarity.</summary>
public sealed class ShopAsset : DataAsset, IContentValidator
{
    public SerializableDictionary<Apparel, ApparelConfig> apparels = new();
    public Apparel[] basicGlovesOrder = [];
    public Apparel[] rareGlovesOrder = [];
    public Apparel[] epicGlovesOrder = [];
    public Apparel[] basicCapsOrder = [];
    public Apparel[] rareCapsOrder = [];
    public Apparel[] epicCapsOrder = [];
    public Apparel[] basicVfxOrder = [];
    public Apparel[] rareVfxOrder = [];
    public Apparel[] epicVfxOrder = [];

    /// <summary>The kind of an item by the lists that hold it; an item in no list counts as gloves.</summary>
    public ApparelType GetApparelType(Apparel apparel)
    {
        // The first match wins, so an item listed under both caps and vfx counts as caps.
        if (basicCapsOrder.Contains(apparel) || rareCapsOrder.Contains(apparel) || epicCapsOrder.Contains(apparel)) return ApparelType.caps;
        if (basicGlovesOrder.Contains(apparel) || rareGlovesOrder.Contains(apparel) || epicGlovesOrder.Contains(apparel)) return ApparelType.gloves;
        if (basicVfxOrder.Contains(apparel) || rareVfxOrder.Contains(apparel) || epicVfxOrder.Contains(apparel)) return ApparelType.vfx;
        return ApparelType.gloves;
    }

    /// <summary>
    /// Hands out the stored array itself, so writing to an element changes the catalogue. A kind
    /// other than caps or vfx gets gloves, the same fallback as GetApparelType.
    /// </summary>
    public Apparel[] GetApparelsByTypeAndRarity(ApparelType apparelType, PanelType apparelRarity) => apparelType switch
    {
        ApparelType.caps => GetCapsByRarity(apparelRarity),
        ApparelType.vfx => GetVfxByRarity(apparelRarity),
        _ => GetGlovesByRarity(apparelRarity),
    };

    private Apparel[] GetGlovesByRarity(PanelType rarity) =>
        ByRarity(rarity, basicGlovesOrder, rareGlovesOrder, epicGlovesOrder);

    private Apparel[] GetCapsByRarity(PanelType rarity) =>
        ByRarity(rarity, basicCapsOrder, rareCapsOrder, epicCapsOrder);

    private Apparel[] GetVfxByRarity(PanelType rarity) =>
        ByRarity(rarity, basicVfxOrder, rareVfxOrder, epicVfxOrder);

    /// <summary>
    /// A rarity other than rare or epic falls back to the basic list.
    /// </summary>
    private static Apparel[] ByRarity(PanelType rarity, Apparel[] basic, Apparel[] rare, Apparel[] epic) => rarity switch
    {
        PanelType.rare => rare,
        PanelType.epic => epic,
        _ => basic,
    };

    /// <summary>
    /// The check runs one way: a listed item without an entry is an error, while an entry in no
    /// list passes but still has its numbers checked.
    /// </summary>
    public void Validate(ContentErrors errors)
    {
        // Every item the shop shows needs its price and pictures.
        OrderList(errors, nameof(basicGlovesOrder), basicGlovesOrder);
        OrderList(errors, nameof(rareGlovesOrder), rareGlovesOrder);
        OrderList(errors, nameof(epicGlovesOrder), epicGlovesOrder);
        OrderList(errors, nameof(basicCapsOrder), basicCapsOrder);
        OrderList(errors, nameof(rareCapsOrder), rareCapsOrder);
        OrderList(errors, nameof(epicCapsOrder), epicCapsOrder);
        OrderList(errors, nameof(basicVfxOrder), basicVfxOrder);
        OrderList(errors, nameof(rareVfxOrder), rareVfxOrder);
        OrderList(errors, nameof(epicVfxOrder), epicVfxOrder);
        foreach (var (item, config) in apparels)
        {
            errors.AtLeast($"{nameof(apparels)}.{item}.{nameof(config.price)}", config.price, 0);
            errors.AtLeast($"{nameof(apparels)}.{item}.{nameof(config.unlockProbability)}", config.unlockProbability, 0);
        }
    }

    /// <summary>
    /// Reports the zero-based position: if the second rare cap has no entry, the error is at
    /// rareCapsOrder[1]. An empty list adds nothing.
    /// </summary>
    private void OrderList(ContentErrors errors, string field, Apparel[] items)
    {
        for (int i = 0; i < items.Length; i++)
            if (!apparels.ContainsKey(items[i]))
                errors.Add($"{field}[{i}]", $"{items[i]} has no entry in {nameof(apparels)}");
    }
}
