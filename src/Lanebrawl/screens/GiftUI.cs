/*
 * Runs one gift's progress from the end of a level to the way out. ShowGiftUi picks the gift and
 * its step, SetupGiftUi writes the new percentage to the player's record, and FillAnimation reads
 * it back, moves the bar and then reveals either the add-percentage button or the claim panel.
 * Video answers lead back into FillAnimation or on to GiftClaimed. The record holds the progress
 * between levels, while the subscriptions and the leaving flag keep requests and exits from
 * overlapping. Declining, claiming and having nothing left to unlock all end in Leave.
 */
using System.Collections;
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The gift screen: after a level the next rare glove or cap fills up by a step (bigger for a player
/// with few items), a video adds a step, and at 100 % it can be claimed (by video, or free for a first
/// item) and is put on. It then leads to the key chest room with three keys, or to the next level.
/// Opened by the end-of-level screen's closing; nothing in play raises that yet.
/// </summary>
public sealed class GiftUI : Component
{
    private const float FillSeconds = 1f;

    [SerializeField] private UIButton? addPercentageButton;
    [SerializeField] private UIButton? noThanksButtonPercentage;
    [SerializeField] private UIButton? noThanksButtonClaim;
    [SerializeField] private UIButton? claimButtonWithRv;
    [SerializeField] private UIButton? claimButtonForFree;
    [SerializeField] private UIImage? giftImage;
    [SerializeField] private UIImage? giftFill;
    [SerializeField] private UIText? giftUnlockedText;
    [SerializeField] private GameObject? unlockedObjectPanel;
    [SerializeField] private UIImage? unlockedObjectImage;

    [NonSerialized] public Apparel currentGift;
    [NonSerialized] public Apparel[] unlockableGifts = [];
    /// <summary>
    /// In percentage points, set at each opening; the level's own step and the video's extra step
    /// both use it.
    /// </summary>
    [NonSerialized] public float percentageToAdd = 20f;
    /// <summary>
    /// Decided at opening, before the finished gift joins apparelsToClaim, so a first gift stays
    /// free although it then counts as an item.
    /// </summary>
    [NonSerialized] public bool isFreeGift;

    private Canvas? canvas;
    /// <summary>
    /// Set by the first call of Leave and cleared at the next opening; while it is set, the add and
    /// claim buttons do nothing.
    /// </summary>
    private bool leaving;
    private Subscription? _completed, _failed;

    internal bool IsOpen => canvas is { enabled: true };

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = false;
        addPercentageButton?.onClick.AddListener(AddPercentageButton);
        noThanksButtonPercentage?.onClick.AddListener(NoThanksButton);
        noThanksButtonClaim?.onClick.AddListener(NoThanksButton);
        claimButtonWithRv?.onClick.AddListener(ClaimButton);
        claimButtonForFree?.onClick.AddListener(ClaimForFreeButton);
        GameEvents.OnLevelCompletedUiClosed.Subscribe(this, ShowGiftUi);
    }

    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();

    private static ShopAsset? Shop => GameDesign.Instance?.shopAsset;

    /// <summary>Rare gloves and rare caps in turn, then the rest of the longer list.</summary>
    internal static Apparel[] GiftOrder(ShopAsset shop)
    {
        var gloves = shop.rareGlovesOrder;
        var caps = shop.rareCapsOrder;
        var order = new List<Apparel>(gloves.Length + caps.Length);
        // Gloves A, B, C with caps X give A, X, B, C: the shorter list just drops out of the turn.
        for (int i = 0; i < Math.Max(gloves.Length, caps.Length); i++)
        {
            if (i < gloves.Length) order.Add(gloves[i]);
            if (i < caps.Length) order.Add(caps[i]);
        }
        return [.. order];
    }

    /// <summary>The step for a player holding <paramref name="items"/> items, owned or waiting to be claimed.</summary>
    internal static float StepFor(int items) => items switch
    {
        0 => 50f,
        1 => 33.3f,
        _ => 20f,
    };

    public void ShowGiftUi()
    {
        leaving = false;
        var record = Record;
        var shop = Shop;
        unlockableGifts = shop is null ? [] : GiftOrder(shop);
        // A gift waiting to be claimed is skipped like an owned one, so declining a full gift
        // moves the next opening on to the one after it. With no shop the list is empty and the
        // search gives -1, the same as when everything is held.
        int found = Array.FindIndex(unlockableGifts, g => !record.apparelsUnlocked.Contains(g) && !record.apparelsToClaim.Contains(g));
        if (found < 0)
        {
            Leave();
            return;
        }
        currentGift = unlockableGifts[found];
        record.currentUnlockingGift = currentGift;
        int items = record.apparelsUnlocked.Count + record.apparelsToClaim.Count;
        percentageToAdd = StepFor(items);
        isFreeGift = items == 0;
        SetupGiftUi();
        if (addPercentageButton?.GetComponentInChildren<UIText>(includeInactive: true) is { } label)
            label.SetText($"+{(int)percentageToAdd}%");
        // Hidden after the fill was started, yet this holds: FillAnimation waits before it shows a
        // button, so its reveal comes later.
        Hide(addPercentageButton);
        Hide(noThanksButtonPercentage);
        unlockedObjectPanel?.SetActive(false);
        if (canvas is not null) canvas.enabled = true;
    }

    private void SetupGiftUi()
    {
        var record = Record;
        if (Shop is { } shop && shop.apparels.TryGetValue(currentGift, out var config))
        {
            if (giftImage is not null) giftImage.sprite = config.lockedSprite;
            if (giftFill is not null) giftFill.sprite = config.unlockedSprite;
        }
        int start = record.currentGiftPercentage;
        ShowFill(start);
        // Rounding keeps the record whole, and anything above 98 becomes 100 so that steps of 33.3
        // finish in three levels: 0 to 33, 33 to 66, then 99.3 rounds to 99 and is lifted to 100.
        int next = (int)MathF.Round(percentageToAdd + start, MidpointRounding.ToEven);
        record.currentGiftPercentage = next > 98 ? 100 : next;
        // The old percentage is passed along because the record already holds the new one.
        StartCoroutine(FillAnimation(start));
    }

    /// <summary>
    /// Expects the record to hold the new percentage already; start is only where the bar begins to
    /// move.
    /// </summary>
    private IEnumerator FillAnimation(int start)
    {
        yield return new WaitForSeconds(0.5f);
        var record = Record;
        int target = record.currentGiftPercentage;
        if (target >= 100)
        {
            // The video's step can overshoot, so the bar's target is capped here.
            target = 100;
            if (!record.apparelsToClaim.Contains(currentGift)) record.apparelsToClaim.Add(currentGift);
            // The finished gift moves to the claim list and the count returns to 0 for the next
            // gift, before the bar moves; target keeps the 100 for the animation.
            record.currentGiftPercentage = 0;
        }
        float elapsed = 0f;
        while (elapsed <= FillSeconds)
        {
            float t = Math.Clamp(elapsed / FillSeconds, 0f, 1f);
            // From 33 to 67, halfway through the second, this shows 50.
            ShowFill(start + t * (target - start));
            yield return null;
            elapsed += Time.deltaTime;
        }
        // The loop rarely ends exactly on the full second, so the last value is set outright.
        ShowFill(target);
        if (target < 100)
        {
            Show(addPercentageButton);
            Invoke(nameof(ShowNoThanksButtonPercentage), 0.5f);
            yield break;
        }
        yield return new WaitForSeconds(0.2f);
        ShowGiftClaimedPanel();
    }

    private void ShowFill(float percentage)
    {
        if (giftFill is not null) giftFill.fillAmount = percentage / 100f;
        // The cast cuts the fraction off, so 49.9 reads as 49%.
        if (giftUnlockedText is not null) giftUnlockedText.SetText($"{(int)percentage}% Unlocked");
    }

    private void ShowGiftClaimedPanel()
    {
        Hide(noThanksButtonClaim);
        if (unlockedObjectImage is not null && Shop is { } shop && shop.apparels.TryGetValue(currentGift, out var config))
            unlockedObjectImage.sprite = config.unlockedSprite;
        unlockedObjectPanel?.SetActive(true);
        // The free form shows neither the video claim nor the decline; in the other, the decline
        // follows a second after the claim button.
        if (isFreeGift)
        {
            Show(claimButtonForFree);
            Hide(claimButtonWithRv);
            return;
        }
        Hide(claimButtonForFree);
        Show(claimButtonWithRv);
        Invoke(nameof(ShowNoThanksButtonClaim), 1f);
    }

    /// <summary>
    /// A method of its own because Invoke and CancelInvoke find it by name.
    /// </summary>
    private void ShowNoThanksButtonPercentage() => Show(noThanksButtonPercentage);

    private void ShowNoThanksButtonClaim() => Show(noThanksButtonClaim);

    private void ShowAddPercentageButton() => Show(addPercentageButton);

    public void NoThanksButton() => Leave();

    // ---- Videos ----

    private static RV_Manager? ReadyVideos => MaxSdkManager.Instance?.rv_manager is { } rv && rv.IsRVReady() ? rv : null;

    /// <summary>
    /// True from Subscribe until EndRequest; the buttons check it so that one request is out at a
    /// time.
    /// </summary>
    private bool Asking => _completed is { IsActive: true };

    public void AddPercentageButton()
    {
        if (Asking || leaving || ReadyVideos is not { } rv) return;
        Subscribe();
        Hide(addPercentageButton);
        // The decline may still be on its half-second delay; without the cancel it would appear
        // while the video is being asked for.
        CancelInvoke(nameof(ShowNoThanksButtonPercentage));
        Hide(noThanksButtonPercentage);
        rv.ShowRV(RewardType.addGiftPercentage);
    }

    public void ClaimButton()
    {
        // The claim button stays visible during the request, so Asking is what turns a second
        // press away.
        if (Asking || leaving || ReadyVideos is not { } rv) return;
        CancelInvoke(nameof(ShowNoThanksButtonClaim));
        Hide(noThanksButtonClaim);
        Subscribe();
        rv.ShowRV(RewardType.claimGiftInGame);
    }

    /// <summary>A first item is claimed without a video: the same claim.</summary>
    public void ClaimForFreeButton()
    {
        if (!isFreeGift || Asking || leaving) return;
        GiftClaimed();
    }

    private void Subscribe()
    {
        // Overwrites the stored pair, so callers must have checked Asking first; otherwise the
        // earlier handlers could no longer be ended from here.
        _completed = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleRewardedVideoCompleted);
        _failed = RV_Manager.OnRewardedVideoFailed.Subscribe(this, HandleRewardedVideoFailed);
    }

    private void EndRequest()
    {
        _completed?.End();
        _failed?.End();
    }

    private void HandleRewardedVideoCompleted(RewardType type)
    {
        if (type == RewardType.addGiftPercentage)
        {
            EndRequest();
            var record = Record;
            int start = record.currentGiftPercentage;
            // Rounded up, unlike the level's step, so 67 with a step of 33.3 gives 101, which
            // FillAnimation caps to a full gift.
            record.currentGiftPercentage = (int)MathF.Ceiling(percentageToAdd + start);
            StartCoroutine(FillAnimation(start));
        }
        else if (type == RewardType.claimGiftInGame)
        {
            EndRequest();
            GiftClaimed();
        }
    }

    private void HandleRewardedVideoFailed(RewardType type)
    {
        if (type == RewardType.addGiftPercentage)
        {
            EndRequest();
            // Nothing was added to the record, so the same offer comes back, with the decline half
            // a second later.
            Show(addPercentageButton);
            Invoke(nameof(ShowNoThanksButtonPercentage), 0.5f);
        }
        else if (type == RewardType.claimGiftInGame)
        {
            EndRequest();
            // The gift stays in apparelsToClaim and the claim button is still there to try again;
            // only the decline has to return.
            Invoke(nameof(ShowNoThanksButtonClaim), 0.5f);
        }
    }

    private void GiftClaimed()
    {
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        record.apparelsToClaim.Remove(currentGift);
        // The check keeps the gift from being listed twice, which would also raise the item count
        // that sets the next step.
        if (!record.apparelsUnlocked.Contains(currentGift)) record.apparelsUnlocked.Add(currentGift);
        AnalyticsManager.FireItemCollected("LevelCompleted_GiftUI", currentGift.ToString(), 1);
        // Gifts are picked from the rare gloves and rare caps only, so one that isn't among the
        // caps is put on as gloves.
        if (Shop is { } shop && Array.IndexOf(shop.rareCapsOrder, currentGift) >= 0) record.lastCapEquipped = currentGift;
        else record.lastGlovesEquipped = currentGift;
        // Kept the moment it is given, as the chest's gift is: a quit on the way out must not take it back.
        manager.SaveGame();
        Leave();
    }

    private void Leave()
    {
        if (leaving) return;
        leaving = true;
        // Drops every delayed reveal, so no button turns up after the player is on the way out.
        CancelInvoke();
        // The room is looked for only when there are three keys or more; with no room in the
        // scene, the next level loads instead.
        if (Record.currentKeys >= 3 && FindObjectOfType<KeyChestRoomUI>() is { } room)
        {
            if (canvas is not null) canvas.enabled = false;
            room.ShowKeysCanvas();
            return;
        }
        World.Current.Scenes.LoadScene(GameBoot.GameScene);
    }

    private static void Show(UIButton? button) => button?.gameObject.SetActive(true);

    private static void Hide(UIButton? button) => button?.gameObject.SetActive(false);
}
