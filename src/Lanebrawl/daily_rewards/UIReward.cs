using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>
/// A day of the calendar: its reward, its state, and the claim (today) or watch-to-claim (a missed day)
/// button. A tile offers only what its panel set it up to offer, and nothing once claimed.
/// </summary>
public class UIReward : CachedReferences
{
    [SerializeField] protected UIText? lblDay;
    [SerializeField] protected UIImage? imgBackground;
    [SerializeField] protected GameObject? btnClaimReward;
    [SerializeField] protected GameObject? btnWatchAD;
    [SerializeField] protected SpritesArray backgroundSprites = new();
    [SerializeField] protected UIImage? imgReward;
    [SerializeField] protected UIText? lblQuantity;
    [SerializeField] protected GameObject? claimedMark;

    protected bool isClaimed;
    private UICanvasGroup? _group;
    private bool _bound;
    private Offer _offer;

    private enum Offer { None, Free, Video }

    /// <summary>The day number, from 1.</summary>
    public int EventDay { get; private set; }

    public RewardData? CurrentRewardData { get; private set; }

    /// <summary>Nothing can be done on the tile.</summary>
    public bool IsBlocked { get; protected set; } = true;

    public bool IsClaimed => isClaimed;

    /// <summary>What the tile offers now: its claim button (today) or its watch button (a missed day).</summary>
    public bool OffersClaim => _offer == Offer.Free && !isClaimed;

    public bool OffersWatch => _offer == Offer.Video && !isClaimed;

    /// <summary>Day index from 0, the reward's name, its quantity.</summary>
    public event Action<int, string, int>? OnClaim;

    public event Action<int, string, int>? OnWatchAD;

    /// <summary>Set by the panel that listens, so setting an event up again never listens twice.</summary>
    internal bool Connected { get; set; }

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        _group = GetComponent<UICanvasGroup>() ?? (UICanvasGroup)gameObject.AddComponent(new UICanvasGroup());
        btnClaimReward?.GetComponent<UIButton>()?.onClick.AddListener(ClaimReward);
        btnWatchAD?.GetComponent<UIButton>()?.onClick.AddListener(WatchAD);
    }

    public virtual void Init(int day, RewardData data, bool _isClaimed)
    {
        Bind();
        isClaimed = _isClaimed;
        CurrentRewardData = data;
        EventDay = day;
        _offer = Offer.None;
        SetBackground(UnlockType.Box, ButtonStates.Blocked);
        if (lblDay is not null) lblDay.SetText($"Day {EventDay}");
        if (imgReward is not null) imgReward.sprite = data.resourceData?.resourceSprite;
        if (lblQuantity is not null) lblQuantity.SetText($"{data.rewardQuantity}");
        // A tile taken again from the pool must not keep yesterday's button.
        ShowButtons(false, false);
        claimedMark?.SetActive(false);
        IsBlocked = true;
        gameObject.SetActive(true);
        if (isClaimed) ToggleClaimStatus(true);
        if (_group is not null) _group.interactable = false;
    }

    public virtual void SetAsCurrentDayReward(bool isLeftover)
    {
        if (isClaimed) return;
        _offer = isLeftover ? Offer.Video : Offer.Free;
        ShowButtons(!isLeftover, isLeftover);
        if (_group is not null) _group.interactable = true;
        IsBlocked = false;
    }

    /// <summary>Shows the tile claimed (or, after a failed video, back to waiting); either way its buttons go.</summary>
    public virtual void ToggleClaimStatus(bool toggle)
    {
        IsBlocked = false;
        if (toggle)
        {
            isClaimed = true;
            _offer = Offer.None;
        }
        ShowButtons(false, false);
        claimedMark?.SetActive(toggle);
    }

    public virtual void ClaimReward()
    {
        if (!OffersClaim || CurrentRewardData is not { } data) return;
        ToggleClaimStatus(true);
        OnClaim?.Invoke(EventDay - 1, data.ResourceName, data.rewardQuantity);
    }

    public virtual void WatchAD()
    {
        if (!OffersWatch || CurrentRewardData is not { } data) return;
        // One request at a time: the offer comes back only if the video brings nothing.
        _offer = Offer.None;
        ShowButtons(false, false);
        OnWatchAD?.Invoke(EventDay - 1, data.ResourceName, data.rewardQuantity);
    }

    protected void SetBackground(UnlockType type, ButtonStates state)
    {
        if (imgBackground is null || backgroundSprites.Find(type, state) is not { } look) return;
        imgBackground.sprite = look.backgroundSprite;
        imgBackground.color = look.color;
    }

    protected void ShowButtons(bool claim, bool watch)
    {
        btnClaimReward?.SetActive(claim);
        btnWatchAD?.SetActive(watch);
    }
}
