using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The prize panel: over the screen that gave them, a bundle's or a day's prizes are shown one after
/// another, the gems first (their shower), then each item and each power-up popping in and out.
/// Hidden between reveals; it stays in the scene and serves the next one.
/// </summary>
public sealed class PrizesSpawner : Component
{
    private const float PopInSeconds = 0.5f;
    private const float HoldSeconds = 1f;
    private const float PopOutSeconds = 0.2f;
    private const float GapSeconds = 0.2f;

    private static readonly Singleton<PrizesSpawner> Slot = new(DuplicateRule.LastWins);

    public static PrizesSpawner? Instance => Slot.Instance;

    [SerializeField] private UIImage? backgroundColor;
    [SerializeField] private UIImage? prizeImage;
    [SerializeField] private Transform? prizeContainer;

    [NonSerialized] public bool allGemsSpawned;
    private Subscription? _gemsLanded;
    private Sequence _timeline;

    /// <summary>A reveal is on the screen.</summary>
    public bool IsShowing => gameObject.activeSelf;

    protected override void Awake()
    {
        Slot.Claim(this);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the prizes on a background of the giving screen's colour. The gems are paid by their shower,
    /// unless <paramref name="gemsCredited"/> says the caller has already saved them into the wallet
    /// (a purchase does): then the shower only shows them.
    /// </summary>
    public void SpawnPrizes(Color backgroundColor, int gems, Apparel[]? apparels, PowerupType[]? powerups, bool gemsCredited = false)
    {
        if (this.backgroundColor is not null) this.backgroundColor.color = backgroundColor;
        if (prizeContainer is not null) prizeContainer.localScale = Vector3.Zero;
        StopAllCoroutines();
        _timeline.Kill();
        _gemsLanded?.End();
        gameObject.SetActive(true);
        StartCoroutine(Reveal(gems, apparels ?? [], powerups ?? [], gemsCredited));
    }

    private IEnumerator Reveal(int gems, Apparel[] apparels, PowerupType[] powerups, bool gemsCredited)
    {
        var money = MoneyUI.instance;
        if (gems > 0 && money is not null)
        {
            allGemsSpawned = false;
            _gemsLanded = GameEvents.OnGemsCollectedAnimationCompleted.Subscribe(this, HandleGemsCollected);
            var centre = new Vector3(Screen.width / 2, Screen.height / 2, 0f);
            if (gemsCredited) money.PlayCreditedGemsAnimation(gems, centre, true);
            else money.PlayGemsMultipliedAnimation(gems, centre, true);
            while (!allGemsSpawned) yield return null;
        }
        else if (gems > 0 && !gemsCredited)
        {
            // No counter to fly them to: the gems are still the player's.
            SaveLoadManager.Instance.GetPlayerData().UpdateCurrentMoney(gems);
        }

        if (apparels.Length + powerups.Length == 0 || prizeContainer is null)
        {
            Hide();
            yield break;
        }
        var shop = GameDesign.Instance?.shopAsset;
        var powerupsAsset = GameDesign.Instance?.powerupsAsset;
        _timeline = Tweens.Sequence();
        foreach (var item in apparels)
            AppendPrize(shop is not null && shop.apparels.TryGetValue(item, out var config) ? config.unlockedSprite : null);
        foreach (var powerup in powerups)
            AppendPrize(powerupsAsset is not null && powerupsAsset.powerups.TryGetValue(powerup, out var config) ? config.sprite : null);
        _timeline.OnComplete(Hide);
    }

    private void AppendPrize(Sprite? picture)
    {
        var container = prizeContainer!;
        _timeline.AppendCallback(() =>
        {
            container.localScale = Vector3.Zero;
            if (prizeImage is not null) prizeImage.sprite = picture;
        });
        _timeline.Append(container.TweenScale(1f, PopInSeconds).SetEase(Ease.OutElastic));
        _timeline.AppendInterval(HoldSeconds);
        _timeline.Append(container.TweenScale(0f, PopOutSeconds));
        _timeline.AppendInterval(GapSeconds);
    }

    private void HandleGemsCollected()
    {
        _gemsLanded?.End();
        allGemsSpawned = true;
    }

    private void Hide() => gameObject.SetActive(false);
}
