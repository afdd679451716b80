/*
 * Runs the chest room as a chain of timed steps and video callbacks. ShowKeysCanvas chooses the
 * best prize, so it has to run before HandleChestOpened hands out prizes. When the last key is
 * spent, the chain moves on to the extra-keys offer, or straight to the claim phase if no chest is
 * left closed. Ask and EndRequest bracket each video request, and its answer steers the chain
 * forward or back to the offer. Winnings gather in totalGemsPrize and reach the player's record
 * through ClaimGems. Opening the room does not reset its counts; they start from the field
 * initialisers.
 */
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// Three keys open the room: nine closed chests, three keys to spend on them and a best prize that one
/// of them may hold. A video gives three more keys while chests stay closed, another doubles the gems
/// won; the claim pays them, gives the best prize if it came out, and plays the next level.
/// </summary>
public sealed partial class KeyChestRoomUI : Component, IContentValidator
{
    [SerializeField] private GameObject? bestPrizeGift;
    [SerializeField] private UIImage? bestPrizeGiftImage;
    [SerializeField] private GameObject? bestPrizeGems;
    [SerializeField] private UIText? bestPrizeGemsText;
    [SerializeField] private UIButton? addKeysButton;
    [SerializeField] private UIButton? noThanksButton;
    [SerializeField] private UIButton? multiplyGemsButton;
    [SerializeField] private UIButton? claimGemsButton;
    [SerializeField] private UIText? multiplyGemsText;
    [SerializeField] private UIText? claimGemsText;
    [SerializeField] private GameObject? keysContainer;
    /// <summary>
    /// Ordered so that entry i is lit while more than i keys are left.
    /// </summary>
    [SerializeField] private GameObject[] keysActiveImage = [];
    [SerializeField] private Transform? backgroundGlow;

    private Canvas? canvas;
    /// <summary>
    /// The value defaultGloves means there is no item to win; the top gem amount then serves as the
    /// best prize.
    /// </summary>
    private Apparel currentBestPrize;
    private int keysAvaliable = 3;
    private int chestsToOpen = 9;
    private int totalGemsPrize;
    private bool bestPrizeSpawned;
    private bool claimed;
    /// <summary>
    /// Active from Ask until EndRequest; _completed also tells CanAsk that a request is still
    /// running.
    /// </summary>
    private Subscription? _completed, _failed;

    internal int KeysLeft => keysAvaliable;
    internal int TotalGems => totalGemsPrize;
    internal Apparel BestPrize => currentBestPrize;
    internal bool BestPrizeOut => bestPrizeSpawned;
    internal bool IsOpen => canvas is { enabled: true };

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = false;
        Hide(addKeysButton);
        Hide(noThanksButton);
        Hide(multiplyGemsButton);
        Hide(claimGemsButton);
        keysContainer?.SetActive(false);
        addKeysButton?.onClick.AddListener(AddKeysButton);
        noThanksButton?.onClick.AddListener(NoThanksButton);
        multiplyGemsButton?.onClick.AddListener(MultiplyGemsButton);
        claimGemsButton?.onClick.AddListener(ClaimGems);
    }

    public void ShowKeysCanvas()
    {
        currentBestPrize = SaveLoadManager.Instance.GetRandomAvaliableGift();
        if (currentBestPrize != Apparel.defaultGloves)
        {
            bestPrizeGift?.SetActive(true);
            bestPrizeGems?.SetActive(false);
            if (bestPrizeGiftImage is not null) bestPrizeGiftImage.sprite = PrizeSprite(currentBestPrize);
        }
        else
        {
            bestPrizeGift?.SetActive(false);
            bestPrizeGems?.SetActive(true);
            // With no item to win, the sign shows the top of the gem range, which is the amount
            // DrawPrize pays as the best prize.
            if (bestPrizeGemsText is not null) bestPrizeGemsText.SetText($"{PrizeRange().y}");
        }
        ShowKeys();
        if (canvas is not null) canvas.enabled = true;
        MaxSdkManager.Instance?.bannerManager?.HideBanner();
    }

    protected override void Update()
    {
        // Turns 15 degrees a second, one full turn in 24 seconds; the factor of pi / 180 is there
        // because CreateFromAxisAngle takes radians.
        if (IsOpen && backgroundGlow is not null)
            backgroundGlow.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -15f * Time.deltaTime * MathF.PI / 180f);
    }

    /// <summary>A chest asks for its prize; none when no key is left.</summary>
    public KeyChestRoomPrize? HandleChestOpened()
    {
        if (keysAvaliable < 1 || claimed) return null;
        keysAvaliable--;
        chestsToOpen--;
        // The lowered count is the index of the key just spent: going from 3 to 2 darkens entry 2.
        if (keysAvaliable < keysActiveImage.Length) keysActiveImage[keysAvaliable].SetActive(false);
        // The half second leaves the last chest on view before the offer replaces the keys.
        if (keysAvaliable == 0) Invoke(nameof(ShowAddKeysButton), 0.5f);
        return DrawPrize(chestsToOpen);
    }

    /// <summary>
    /// Takes the number of chests still closed after this one, so nine chests give 8 down to 0. The
    /// first three (8, 7, 6) pay ordinary gems, and from the fourth on the best prize has an even
    /// chance each time. If it is still in when one other chest remains, the threshold of 100
    /// brings it out in this eighth chest.
    /// </summary>
    private KeyChestRoomPrize DrawPrize(int closedLeft)
    {
        var range = PrizeRange();
        int threshold = closedLeft == 1 ? 100 : 50;
        if (closedLeft > 5 || bestPrizeSpawned || GameRandom.Range(100) >= threshold)
        {
            // With a range of 40 to 150 this is 40 plus a roll over 110. Math.Max keeps the roll's
            // bound at 1 or more when both ends are equal.
            int amount = range.x + GameRandom.Range(Math.Max(1, range.y - range.x));
            totalGemsPrize += amount;
            AnalyticsManager.FireItemCollected("ChestMinigame", "Gems", amount);
            return new KeyChestRoomPrize(KeyChestRoomPrizeType.gems, amount, Apparel.defaultGloves);
        }
        bestPrizeSpawned = true;
        if (currentBestPrize != Apparel.defaultGloves)
        {
            AnalyticsManager.FireItemCollected("ChestMinigame", currentBestPrize.ToString(), 1);
            return new KeyChestRoomPrize(KeyChestRoomPrizeType.bestPrize, 0, currentBestPrize);
        }
        totalGemsPrize += range.y;
        AnalyticsManager.FireItemCollected("ChestMinigame", "Gems", range.y);
        return new KeyChestRoomPrize(KeyChestRoomPrizeType.gems, range.y, Apparel.defaultGloves);
    }

    private void ShowAddKeysButton()
    {
        keysContainer?.SetActive(false);
        if (chestsToOpen <= 0)
        {
            ShowClaimGemsPhase();
            return;
        }
        Show(addKeysButton);
        // A failed video comes back through here, so a pending reveal is dropped and the 1.5
        // second wait starts afresh.
        CancelInvoke(nameof(ShowNoThanksButton));
        Invoke(nameof(ShowNoThanksButton), 1.5f);
    }

    private void ShowNoThanksButton() => Show(noThanksButton);

    /// <summary>Three more keys for a video.</summary>
    public void AddKeysButton()
    {
        if (!CanAsk()) return;
        // Otherwise the delayed refusal button could appear while the video request is running.
        CancelInvoke(nameof(ShowNoThanksButton));
        Hide(noThanksButton);
        Ask(RewardType.addKeys, AddExtraKeys);
    }

    public void AddExtraKeys(RewardType rewardType)
    {
        if (rewardType != RewardType.addKeys) return;
        EndRequest();
        // Both overloads share this name; no argument is passed, so the one without parameters
        // does the refill.
        Invoke(nameof(AddExtraKeys), 0.5f);
    }

    private void AddExtraKeys()
    {
        // The offer follows the count reaching 0, so setting 3 amounts to adding 3.
        keysAvaliable = 3;
        ShowKeys();
    }

    public void NoThanksButton() => ShowClaimGemsPhase();

    /// <summary>
    /// Reached by refusing more keys, by opening the ninth chest, or after a failed doubling video.
    /// The doubling offer shows at once and the plain claim 1.5 seconds later.
    /// </summary>
    private void ShowClaimGemsPhase()
    {
        CancelInvoke(nameof(ShowNoThanksButton));
        Hide(addKeysButton);
        Hide(noThanksButton);
        if (multiplyGemsText is not null) multiplyGemsText.SetText($"{2 * totalGemsPrize}");
        Show(multiplyGemsButton);
        Invoke(nameof(ShowClaimGemsButton), 1.5f);
    }

    private void ShowClaimGemsButton()
    {
        if (claimGemsText is not null) claimGemsText.SetText($"{totalGemsPrize}");
        Show(claimGemsButton);
    }

    /// <summary>Double the gems won for a video.</summary>
    public void MultiplyGemsButton()
    {
        if (!CanAsk()) return;
        CancelInvoke(nameof(ShowClaimGemsButton));
        Hide(claimGemsButton);
        Ask(RewardType.multiplyGemsChestRoom, MultiplyGems);
    }

    public void MultiplyGems(RewardType rewardType)
    {
        if (rewardType != RewardType.multiplyGemsChestRoom) return;
        EndRequest();
        // Doubled before the claim, so 300 gems won are paid as 600.
        totalGemsPrize *= 2;
        ClaimGems();
    }

    /// <summary>A video that brings nothing brings its offer back, so the room can always be left.</summary>
    public void HandleRvFailed(RewardType rewardType)
    {
        if (rewardType == RewardType.multiplyGemsChestRoom)
        {
            EndRequest();
            ShowClaimGemsPhase();
        }
        else if (rewardType == RewardType.addKeys)
        {
            EndRequest();
            ShowAddKeysButton();
        }
    }

    /// <summary>
    /// Ask dereferences the video manager without a check of its own, so it relies on this having
    /// passed.
    /// </summary>
    private bool CanAsk() =>
        !claimed && _completed is not { IsActive: true } && MaxSdkManager.Instance?.rv_manager is { } rv && rv.IsRVReady();

    // Every way out is hidden before the request, so an answer that comes inside it can bring them back.
    private void Ask(RewardType type, Action<RewardType> completed)
    {
        Hide(type == RewardType.addKeys ? addKeysButton : multiplyGemsButton);
        // Both subscriptions are stored before ShowRV, so an answer arriving inside that call
        // finds them and can end them.
        _completed = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, completed);
        _failed = RV_Manager.OnRewardedVideoFailed.Subscribe(this, HandleRvFailed);
        MaxSdkManager.Instance!.rv_manager!.ShowRV(type);
    }

    private void EndRequest()
    {
        _completed?.End();
        _failed?.End();
    }

    /// <summary>Pays the gems won, gives the best prize if it came out, and plays the next level once they have landed.</summary>
    public void ClaimGems()
    {
        // One claim per room: the flag also stops further chests and video requests.
        if (claimed) return;
        claimed = true;
        // Drops pending reveals, so no button comes back after the claim has begun.
        CancelInvoke();
        Hide(multiplyGemsButton);
        Hide(claimGemsButton);
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        record.currentKeys = 0;
        if (currentBestPrize != Apparel.defaultGloves && bestPrizeSpawned)
        {
            // The check keeps an item already owned from being listed twice.
            if (!record.apparelsUnlocked.Contains(currentBestPrize)) record.apparelsUnlocked.Add(currentBestPrize);
            var shop = GameDesign.Instance?.shopAsset;
            // Items listed in rareCapsOrder are worn as caps; others, or an item that cannot be
            // looked up because the shop is missing, go to the glove slot.
            if (shop is not null && Array.IndexOf(shop.rareCapsOrder, currentBestPrize) >= 0) record.lastCapEquipped = currentBestPrize;
            else record.lastGlovesEquipped = currentBestPrize;
        }
        AnalyticsManager.FireItemCollected("KeyChestReward", "Gems", totalGemsPrize);
        MaxSdkManager.Instance?.bannerManager?.TryToShowBanner();
        var money = MoneyUI.instance;
        if (money is null || totalGemsPrize <= 0)
        {
            // Nothing to pay: the keys and the prize are kept, and the room is left all the same.
            manager.SaveGame();
            LoadNextLevel();
            return;
        }
        // The gems fly from the centre of the doubling button, or from the middle of the screen
        // when it has no rectangle.
        var from = multiplyGemsButton?.GetComponent<UIRect>()?.GetScreenRect() is { } r
            ? new Vector3(r.x + r.width / 2, r.y + r.height / 2, 0f)
            : new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        money.PlayGemsMultipliedAnimation(totalGemsPrize, from, true, LoadNextLevel);
    }

    private static void LoadNextLevel() => World.Current.Scenes.LoadScene(GameBoot.GameScene);

    private void ShowKeys()
    {
        for (int i = 0; i < keysActiveImage.Length; i++) keysActiveImage[i].SetActive(i < keysAvaliable);
        keysContainer?.SetActive(true);
    }

    /// <summary>
    /// Lowest and highest gem prize as x and y; 40 and 150 apply when no design data is loaded.
    /// </summary>
    private static Vector2Int PrizeRange() => GameDesign.Instance?.GetKeyChestRoomPrizeMinMax() ?? new Vector2Int(40, 150);

    internal static Sprite? PrizeSprite(Apparel item) =>
        GameDesign.Instance?.shopAsset is { } shop && shop.apparels.TryGetValue(item, out var config) ? config.unlockedSprite : null;

    private static void Show(UIButton? button) => button?.gameObject.SetActive(true);

    private static void Hide(UIButton? button) => button?.gameObject.SetActive(false);

    void IContentValidator.Validate(ContentErrors errors)
    {
        // Three images match the three keys that a round starts with and a refill restores.
        if (keysActiveImage.Length != 3) errors.Add(nameof(keysActiveImage), $"needs the three keys, found {keysActiveImage.Length}");
        if (claimGemsButton is null) errors.Add(nameof(claimGemsButton), "is missing: the room could not be left");
    }
}
