using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The apparel on the player's fighter: one pair of gloves, one cap and one effect. Puts the record's
/// items on when the fighter wakes and whatever the shop, a bundle or a reward selects after that,
/// and remembers the choice in the record (saved by the record's next save).
/// </summary>
public sealed class PlayerApparelManager : Component
{
    public SerializableDictionary<Apparel, GameObject[]> glovesReferences = new();
    public SerializableDictionary<Apparel, GameObject[]> capsReferences = new();
    public SerializableDictionary<Apparel, GameObject[]> vfxReferences = new();

    protected override void Awake()
    {
        GameEvents.OnShopItemSelected.Subscribe(this, SetupApparel);
        if (!SaveLoadManager.HasInstance) return;
        var record = SaveLoadManager.Instance.GetPlayerData();
        SetupApparel(ApparelType.gloves, record.lastGlovesEquipped, 0, true);
        SetupApparel(ApparelType.caps, record.lastCapEquipped, 0, true);
        SetupApparel(ApparelType.vfx, record.lastVfxEquipped, 0, true);
    }

    public void SetupApparel(ApparelType apparelType, Apparel apparel, int price, bool isUnlocked)
    {
        if (!isUnlocked) return;
        var references = apparelType switch
        {
            ApparelType.caps => capsReferences,
            ApparelType.vfx => vfxReferences,
            _ => glovesReferences,
        };
        foreach (var entry in references)
            foreach (var piece in entry.Value)
                piece?.SetActive(false);
        if (references.TryGetValue(apparel, out var worn))
            foreach (var piece in worn)
                piece?.SetActive(true);
        else
            Log.Warning($"PlayerApparelManager: {apparel} has no look among the {apparelType} on the fighter; it is worn unseen");
        if (!SaveLoadManager.HasInstance) return;
        var record = SaveLoadManager.Instance.GetPlayerData();
        switch (apparelType)
        {
            case ApparelType.caps: record.lastCapEquipped = apparel; break;
            case ApparelType.vfx: record.lastVfxEquipped = apparel; break;
            default: record.lastGlovesEquipped = apparel; break;
        }
    }
}
