using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// A reward chest on the boss track: it opens when the launched boss reaches it and pays gems, or
/// holds a rare apparel gift. A chest the boss only passes lets it through; the one it must reach stops it.
/// </summary>
public sealed class FinalChestController : Component, IContentValidator
{
    [SerializeField] private Animator? animator;
    [SerializeField] private Vector2Int gemsRewardMinMax = new(20, 60);
    [SerializeField] private int spawnGiftProbability = 30;
    [SerializeField] private Collider[] physicsColliders = [];
    [NonSerialized] public int gemsReward;
    private FinalGameType finalGameType;
    [SerializeField] private GameObject? giftTemplate;
    [SerializeField] private GameObject? gemTemplate;

    /// <summary>The gift the chest gave away, if any.</summary>
    public Apparel? GiftUnlocked { get; private set; }

    public void SetupChest(FinalGameType type, bool isChestToReach, bool isLastReachableChest)
    {
        finalGameType = type;
        if (isLastReachableChest)
        {
            var record = SaveLoadManager.Instance.GetPlayerData();
            int r = GameRandom.Range(100);
            if (!record.dailyMissionRewardReady && r < spawnGiftProbability && record.currentKeys != 3)
            {
                gemsReward = 0;
                return;
            }
        }
        if (!isLastReachableChest && !isChestToReach)
            foreach (var c in physicsColliders) c.enabled = false;
        gemsReward = type == FinalGameType.NormalBossFightInput ? gemsRewardMinMax.y : DrawGems();
    }

    private int DrawGems() => gemsRewardMinMax.x + GameRandom.Range(gemsRewardMinMax.y - gemsRewardMinMax.x + 1);

    protected override void OnTriggerEnter(Collider other)
    {
        var trigger = GetComponent<BoxCollider>();
        if (trigger is not null) trigger.enabled = false;
        animator?.SetTrigger("open");
        // Only the wall row's chests count toward the slots they take away on later levels.
        if (finalGameType == FinalGameType.WallsNoInput) SaveLoadManager.Instance.GetPlayerData().chestOpenedCounter++;
        if (gemsReward <= 0)
        {
            var gift = SaveLoadManager.Instance.GetRandomAvaliableGift();
            if (gift != Apparel.defaultGloves)
            {
                // Kept in the record at once, waiting to be claimed, so no gift is lost with the scene; the
                // end-of-level screen shows it and hands it over.
                GiftUnlocked = gift;
                if (LevelCompleted.instance is { } screen) screen.chestGiftUnlocked = gift;
                SaveLoadManager.Instance.GetPlayerData().apparelsToClaim.Add(gift);
                giftTemplate?.SetActive(true);
                return;
            }
            // Every rare gift is owned: the chest pays gems instead.
            gemsReward = DrawGems();
        }
        gemTemplate?.SetActive(true);
        // The gems counter credits them at once and flies them from just below the screen's middle.
        MoneyUI.instance?.HandleGameChestOpen(gemsReward, new System.Numerics.Vector3(Screen.width * 0.5f, Screen.height * 0.4f, 0f), true);
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        errors.Ordered(nameof(gemsRewardMinMax), gemsRewardMinMax);
        errors.AtLeast($"{nameof(gemsRewardMinMax)}[0]", gemsRewardMinMax.x, 1);
        if (spawnGiftProbability is < 0 or > 100) errors.Add(nameof(spawnGiftProbability), $"is a percentage from 0 to 100, found {spawnGiftProbability}");
        if (GetComponent<BoxCollider>() is not { isTrigger: true }) errors.Add("BoxCollider", "the chest needs a trigger box for the boss to reach it");
    }
}
