using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The pit stop's offer over the slowed run: the accept button (with the video icon once the first, free
/// pit stop has been taken) and, after a short countdown of real time around it, the decline.
/// </summary>
public sealed class PitstopRVPopup : Component, IContentValidator
{
    [SerializeField] private float timerDuration = 1.5f;
    [SerializeField] private UIButton? getItButton;
    [SerializeField] private UIButton? noThanksButton;
    [SerializeField] private UIImage? radialFill;
    [SerializeField] private GameObject? firstTimeText;
    [SerializeField] private GameObject? defaultText;
    [SerializeField] private GameObject? rvIcon;
    private Coroutine? timerRoutine;
    private PitStopController? proteinBar;
    private Canvas? canvas;

    /// <summary>The popup is on screen.</summary>
    internal bool Shown => canvas is { enabled: true };

    internal UIButton? GetIt => getItButton;

    internal UIButton? NoThanks => noThanksButton;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        GameEvents.OnLevelGenerated.Subscribe(this, SetUpPanel);
        getItButton?.onClick.AddListener(GetItButton);
        noThanksButton?.onClick.AddListener(NoThanksButton);
        Hide();
    }

    private void SetUpPanel()
    {
        // The free offer has its own wording and no video icon; the record is read once per level, once it
        // stands (a scene built ahead of its load wakes before the record is read).
        bool seen = SaveLoadManager.Instance.GetPlayerData().pitStopRVSeen;
        rvIcon?.SetActive(seen);
        defaultText?.SetActive(seen);
        firstTimeText?.SetActive(!seen);
        proteinBar = FindObjectOfType<PitStopController>();
        if (proteinBar is not null) proteinBar.rvPopUp = this;
        Hide();
    }

    public void StartPopUp()
    {
        if (canvas is not null) canvas.enabled = true;
        SetShown(getItButton, true);
        SetShown(noThanksButton, false);
        if (radialFill is not null) radialFill.fillAmount = 1f;
        StopTimer();
        timerRoutine = StartCoroutine(StartTimer());
    }

    public void StopPopUp()
    {
        Hide();
        SetShown(getItButton, false);
        SetShown(noThanksButton, false);
        StopTimer();
        CancelInvoke();
    }

    public void GetItButton()
    {
        StopTimer();
        CancelInvoke(nameof(ShowNoThanksButton));
        SetShown(getItButton, false);
        SetShown(noThanksButton, false);
        proteinBar?.ShowRV();
        Hide();
    }

    public void NoThanksButton()
    {
        StopTimer();
        proteinBar?.RestoreGameAndPlayer();
        Hide();
    }

    // Real time: the run is slowed while the offer stands. The accept stays: the offer holds until the
    // fighter runs out of it, the decline only lets the player end it sooner.
    private IEnumerator StartTimer()
    {
        for (float elapsed = 0f; elapsed < timerDuration; elapsed += Time.unscaledDeltaTime)
        {
            if (radialFill is not null) radialFill.fillAmount = 1f - Math.Clamp(elapsed / timerDuration, 0f, 1f);
            yield return null;
        }
        if (radialFill is not null) radialFill.fillAmount = 0f;
        timerRoutine = null;
        ShowNoThanksButton();
    }

    private void ShowNoThanksButton() => SetShown(noThanksButton, true);

    private void StopTimer()
    {
        if (timerRoutine is not null) StopCoroutine(timerRoutine);
        timerRoutine = null;
    }

    private void Hide()
    {
        if (canvas is not null) canvas.enabled = false;
    }

    private static void SetShown(UIButton? button, bool shown) => button?.gameObject.SetActive(shown);

    void IContentValidator.Validate(ContentErrors errors)
    {
        errors.Positive(nameof(timerDuration), timerDuration);
        if (getItButton is null) errors.Add(nameof(getItButton), "is missing: the offer could not be taken");
        if (noThanksButton is null) errors.Add(nameof(noThanksButton), "is missing: the offer could not be declined");
    }
}
