using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The end-of-level offer to multiply the level's gems for a video: an arrow swings over five zones,
/// the video button shows what the zone under it would pay, and two seconds in a plain claim appears.
/// Whatever answers first pays, once; nothing after it pays again.
/// </summary>
public sealed class GemsMultiplierMinigame : Component, IContentValidator
{
    private static readonly Singleton<GemsMultiplierMinigame> Slot = new(DuplicateRule.KeepFirstDoomedStillWakes);

    public static GemsMultiplierMinigame? instance => Slot.Instance;

    public const float SwingDegrees = 65f;

    [SerializeField] private float arrowLerpDuration = 1f;
    [SerializeField] private GameObject? minigameContainer;
    [SerializeField] private UIButton? claimGemsButton;
    [SerializeField] private UIText? claimButtonText;
    [SerializeField] private Transform? arrowContainer;
    [SerializeField] private Transform? multipliersTextContainer;
    [SerializeField] private UIButton? rvButton;
    [SerializeField] private UIText? rewardedVideoButtonText;
    [SerializeField] private int[] multipliersValues = [2, 3, 5, 3, 2];

    private int multiplierSelected;
    private int shownZone = -1;
    private MoneyUI? moneyUI;
    private Coroutine? swing;
    private bool paid;
    private Subscription? _completed, _failed;
    // The video button's text for each zone, made once per showing so the swing allocates nothing.
    private string[] zoneTexts = [];

    internal int MultiplierSelected => multiplierSelected;
    internal bool Paid => paid;
    internal bool VideoPending => _completed is { IsActive: true };

    protected override void Awake()
    {
        Slot.Claim(this);
        minigameContainer?.SetActive(false);
        claimGemsButton?.gameObject.SetActive(false);
        moneyUI = FindObjectOfType<MoneyUI>();
        claimGemsButton?.onClick.AddListener(ClaimGemsButton);
        rvButton?.onClick.AddListener(ShowRV);
        if (multipliersTextContainer is null) return;
        var labels = multipliersTextContainer.gameObject.GetComponentsInChildren<UIText>(includeInactive: true);
        for (int i = 0; i < labels.Length && i < multipliersValues.Length; i++)
            labels[i].SetText($"{multipliersValues[i]}x");
    }

    public void ShowMinigame()
    {
        moneyUI ??= MoneyUI.instance;
        int gems = moneyUI?.multipliedGemsEarned ?? 0;
        zoneTexts = new string[multipliersValues.Length];
        for (int i = 0; i < zoneTexts.Length; i++)
            zoneTexts[i] = "CLAIM\n" + ((long)multipliersValues[i] * gems).ToString(CultureInfo.InvariantCulture);
        minigameContainer?.SetActive(true);
        rvButton?.gameObject.SetActive(true);
        SetArrow(SwingDegrees);
        // The button reads right from the first frame, before the arrow has moved.
        CheckAngle();
        swing = StartCoroutine(Swing());
        Invoke(nameof(ShowClaimGemsButton), 2f);
    }

    private void ShowClaimGemsButton()
    {
        if (paid) return;
        if (claimButtonText is not null && moneyUI is not null)
            claimButtonText.SetText($"{moneyUI.multipliedGemsEarned}");
        claimGemsButton?.gameObject.SetActive(true);
    }

    private IEnumerator Swing()
    {
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, SwingDegrees * MathF.PI / 180f);
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -SwingDegrees * MathF.PI / 180f);
        while (true)
        {
            for (float elapsed = 0f; elapsed < arrowLerpDuration; elapsed += Time.deltaTime)
            {
                Turn(a, b, elapsed / arrowLerpDuration);
                CheckAngle();
                yield return null;
            }
            for (float elapsed = 0f; elapsed < arrowLerpDuration; elapsed += Time.deltaTime)
            {
                Turn(b, a, elapsed / arrowLerpDuration);
                CheckAngle();
                yield return null;
            }
        }
    }

    // The four components interpolated, then normalised.
    private void Turn(Quaternion from, Quaternion to, float t)
    {
        if (arrowContainer is not null) arrowContainer.localRotation = Quaternion.Normalize(Quaternion.Lerp(from, to, t));
    }

    private void SetArrow(float degrees)
    {
        if (arrowContainer is not null) arrowContainer.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>The arrow's angle, 0 straight up, positive turned to the left.</summary>
    internal float ArrowAngle
    {
        get
        {
            if (arrowContainer is null) return 0f;
            var q = arrowContainer.localRotation;
            float x = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI + 180f;
            x = Math.Clamp(x - MathF.Floor(x / 360f) * 360f, 0f, 360f);
            return x - 180f;
        }
    }

    /// <summary>The zone under an angle: each range open below and closed above.</summary>
    public static int Zone(float x) => x switch
    {
        > 37f and <= 65f => 0,
        > 15f and <= 37f => 1,
        > -15f and <= 15f => 2,
        > -37f and <= -15f => 3,
        > -65f and <= -37f => 4,
        _ => 0,
    };

    private void CheckAngle()
    {
        int zone = Zone(ArrowAngle);
        if (zone >= multipliersValues.Length) return;
        multiplierSelected = multipliersValues[zone];
        if (zone == shownZone || rewardedVideoButtonText is null || zone >= zoneTexts.Length) return;
        shownZone = zone;
        rewardedVideoButtonText.text = zoneTexts[zone];
    }

    /// <summary>The video button: the arrow stops where it is and the video decides the payment.</summary>
    public void ShowRV()
    {
        var rv = MaxSdkManager.Instance?.rv_manager;
        if (paid || VideoPending || rv is null || !rv.IsRVReady()) return;
        _completed = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleRewardedVideoCompleted);
        _failed = RV_Manager.OnRewardedVideoFailed.Subscribe(this, HandleRewardedVideoFailed);
        rv.ShowRV(RewardType.gemsMultiplierMiniGame);
        CancelInvoke(nameof(ShowClaimGemsButton));
        claimGemsButton?.gameObject.SetActive(false);
        // An answer that came inside the request has paid already: no claim comes back after it.
        if (!paid) Invoke(nameof(ShowClaimGemsButton), 1f);
        rvButton?.gameObject.SetActive(false);
        if (swing is not null) StopCoroutine(swing);
        swing = null;
    }

    public void HandleRewardedVideoCompleted(RewardType rewardType)
    {
        if (rewardType != RewardType.gemsMultiplierMiniGame) return;
        EndRequest();
        if (paid || moneyUI is null) return;
        moneyUI.multipliedGemsEarned *= multiplierSelected;
        Pay();
        AnalyticsManager.FireItemCollected("LevelCompleted_MultiplierMinigame", "Gems", moneyUI.multipliedGemsEarned);
        Log.Info("rewarded video completed");
    }

    public void HandleRewardedVideoFailed(RewardType rewardType)
    {
        if (rewardType != RewardType.gemsMultiplierMiniGame) return;
        EndRequest();
        if (paid) return;
        Pay();
        Log.Info("rewarded video hidden");
    }

    /// <summary>The plain claim: the level's gems as they are, no video.</summary>
    public void ClaimGemsButton()
    {
        minigameContainer?.SetActive(false);
        claimGemsButton?.gameObject.SetActive(false);
        if (paid) return;
        Pay();
    }

    private void EndRequest()
    {
        _completed?.End();
        _failed?.End();
        CancelInvoke(nameof(ShowClaimGemsButton));
        claimGemsButton?.gameObject.SetActive(false);
    }

    // The one payment of the minigame: whichever way out comes first.
    private void Pay()
    {
        paid = true;
        moneyUI?.PlayGemsMultipliedAnimation();
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        errors.Positive(nameof(arrowLerpDuration), arrowLerpDuration);
        if (multipliersValues.Length != 5) errors.Add(nameof(multipliersValues), $"needs a multiplier for each of the 5 zones, found {multipliersValues.Length}");
        for (int i = 0; i < multipliersValues.Length; i++)
            if (multipliersValues[i] < 1) errors.Add($"{nameof(multipliersValues)}[{i}]", $"must be 1 or more, found {multipliersValues[i]}");
    }
}
