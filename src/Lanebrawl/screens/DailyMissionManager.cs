using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The missions popup: three daily missions, one per difficulty, dealt from the design's order, each with
/// its label, gem prize, progress bar and claim button; the day's word with the letters collected so far;
/// and the countdown to the coming local midnight, when the word turns. A claimed mission is paid through
/// the gems counter and its slot is dealt anew.
/// </summary>
public sealed class DailyMissionManager : Component, IContentValidator
{
    private const string CompletedTitle = "MISSION COMPLETED!";
    private const float BarSeconds = 0.3f;

    [NonSerialized] public bool popupShown;

    internal UIButton? Close => closeButton;
    private DateTime expirationTime;
    private TimeSpan remainingTime;
    [SerializeField] private UIText? remainingTimeText;
    [SerializeField] private Transform? dailyMissionWordContainer;
    [SerializeField] private GameObject? dailyMissionAdvice;
    [SerializeField] private GameObject? dailyMissionSubtitle;
    [SerializeField] private Prefab? dailyMissionLetterTemplate;
    [SerializeField] private Prefab? dailyMissionLineTemplate;
    [SerializeField] private UIText[] missionsTitle = [];
    [SerializeField] private UIImage[] missionsProgressionBar = [];
    [SerializeField] private UIText[] missionsProgressionText = [];
    [SerializeField] private UIText[] missionsGemsPrize = [];
    [SerializeField] private UIButton[] claimButtons = [];
    [SerializeField] private UIButton? closeButton;

    private readonly List<DailyMissionLetterController> spawnedLetters = new();
    private Transform? giftTrans;
    private Coroutine? _unlocking;
    private readonly Coroutine?[] _bars = new Coroutine?[3];
    private long _shownSecond = long.MinValue;

    private static PlayerData Record => SaveLoadManager.Instance.GetPlayerData();
    private static MissionsAsset? Asset => GameDesign.Instance?.missionsAsset;
    private static DateTime Now => World.Current.WallClock.Now;

    internal DateTime ExpirationTime => expirationTime;

    protected override void Awake()
    {
        if (dailyMissionWordContainer is { childCount: > 0 } row) giftTrans = row.GetChild(0);
        for (int d = 0; d < claimButtons.Length; d++)
        {
            int slot = d;
            claimButtons[d].onClick.AddListener(() => ClaimMissionButton(slot));
        }
        closeButton?.onClick.AddListener(ClosePopup);
        gameObject.SetActive(false);
        GameEvents.OnLevelGenerated.Subscribe(this, InitMissions);
    }

    private void InitMissions()
    {
        if (GameDesign.Instance is not { } design || !design.MissionsEnabled()) return;
        SetupDailyMission();
        SetupDailyMissionWord();
        SetupMissions();
    }

    public void OpenPopup()
    {
        gameObject.SetActive(true);
        GetComponentInChildren<UIPanel>()?.Show();
        _shownSecond = long.MinValue;
        SetupDailyMission();
        SetupDailyMissionWord();
        SetupMissions();
        popupShown = true;
        ShowCountdown();
        GameEvents.OnMissionsPopupOpen.Invoke();
    }

    public void ClosePopup()
    {
        popupShown = false;
        gameObject.SetActive(false);
        GameEvents.OnMissionsPopupClosed.Invoke();
    }

    // ---- The day ----

    private void SetupDailyMission()
    {
        var saved = Record.dailyMissionExpirationTime;
        if (saved == DateTime.MinValue)
        {
            ResetExpirationTime();
            return;
        }
        expirationTime = saved;
        CheckExpiration();
    }

    /// <summary>True when the day turned and the word moved on.</summary>
    private bool CheckExpiration()
    {
        if (Now <= expirationTime) return false;
        Log.Info("daily mission scaduta");
        ResetExpirationTime();
        return true;
    }

    private void ResetExpirationTime()
    {
        var record = Record;
        expirationTime = World.Current.WallClock.Today.AddDays(1);
        record.dailyMissionExpirationTime = expirationTime;
        // The very first word keeps its letters until it is complete.
        if (record.dailyMissionWordCounter != 0 || GameDesign.Instance?.DailyMissionWordReached() == true)
        {
            record.dailyMissionLetterCounter = 0;
            record.dailyMissionWordCounter++;
        }
        record.dailyMissionRewardReady = false;
        SetupDailyMissionWord();
    }

    // ---- The word ----

    private void SetupDailyMissionWord()
    {
        if (GameDesign.Instance is not { } design || dailyMissionWordContainer is not { } row) return;
        var record = Record;
        bool active = gameObject.activeInHierarchy;
        if (design.DailyMissionWordReached() && active)
        {
            dailyMissionAdvice?.SetActive(true);
            dailyMissionSubtitle?.SetActive(false);
            row.gameObject.SetActive(false);
            if (record.dailyMissionRewardReady) FindObjectOfType<DailyMissionClaimUI>(includeInactive: true)?.ShowDailyMissionCompleted();
            return;
        }
        dailyMissionAdvice?.SetActive(false);
        dailyMissionSubtitle?.SetActive(true);
        row.gameObject.SetActive(true);
        DailyWordRow.Clear(row, giftTrans);
        spawnedLetters.Clear();
        string word = design.GetDailyMissionWord();
        for (int i = 0; i < word.Length && dailyMissionLetterTemplate is not null; i++)
        {
            if (DailyWordRow.Add(row, dailyMissionLetterTemplate, word[i], true, i == word.Length - 1) is { } cell) spawnedLetters.Add(cell);
            dailyMissionLineTemplate?.Instantiate(row);
        }
        giftTrans?.SetSiblingIndex(row.childCount - 1);
        if (_unlocking is not null) StopCoroutine(_unlocking);
        _unlocking = active ? StartCoroutine(UnlockLetters(record.dailyMissionLetterCounter)) : null;
    }

    private IEnumerator UnlockLetters(int collected)
    {
        for (int i = 0; i < spawnedLetters.Count; i++)
        {
            yield return new WaitForSeconds(0.1f);
            spawnedLetters[i].SetupLockedState(i >= collected);
        }
        _unlocking = null;
    }

    // ---- The missions ----

    private void SetupMissions()
    {
        var record = Record;
        if (record.currentMissions is not { Length: > 0 }) record.currentMissions = new MissionId[SlotCount];
        else if (record.currentMissions.Length < SlotCount) Array.Resize(ref record.currentMissions, SlotCount);
        record.missionsAmount ??= new Dictionary<MissionId, int>();
        for (int d = 0; d < SlotCount; d++)
            if (record.currentMissions[d] == MissionId.none) SpawnNewMission(d);
        SetupMissionsUI(record.currentMissions, true);
    }

    private static readonly int SlotCount = Enum.GetValues<MissionDifficulty>().Length;

    /// <summary>
    /// Deals slot <paramref name="d"/> the next mission of the order that no other slot holds. One pass
    /// through the order at most: a design with no free id leaves the slot empty rather than search for ever,
    /// and an empty entry of the order is passed over.
    /// </summary>
    private static void SpawnNewMission(int d)
    {
        var record = Record;
        var order = Asset?.missionsOrder ?? [];
        var amounts = record.missionsAmount ??= new Dictionary<MissionId, int>();
        for (int tries = 0; tries < order.Length; tries++)
        {
            var id = order[(int)((uint)record.nextMissionIndex % (uint)order.Length)];
            record.nextMissionIndex = record.nextMissionIndex == int.MaxValue ? 0 : record.nextMissionIndex + 1;
            if (id == MissionId.none || amounts.ContainsKey(id) || Asset?.missions.ContainsKey(id) != true) continue;
            record.currentMissions![d] = id;
            amounts[id] = 0;
            return;
        }
        Log.Warning($"design/Missions: missionsOrder has no mission left for the {(MissionDifficulty)d} slot; it stays empty");
    }

    private void SetupMissionsUI(MissionId[] missions, bool animate)
    {
        bool active = gameObject.activeInHierarchy;
        for (int d = 0; d < missions.Length && d < missionsTitle.Length; d++)
        {
            if (_bars[d] is { } running) StopCoroutine(running);
            _bars[d] = null;
            var id = missions[d];
            bool dealt = TryMission(d, out var mission, out int target, out int count);
            // An empty slot (no free mission in the design) shows nothing.
            missionsTitle[d].transform.parent?.gameObject.SetActive(dealt);
            if (!dealt) continue;
            missionsTitle[d].text = FormatLabel(mission!.label, target);
            if (d < missionsGemsPrize.Length) missionsGemsPrize[d].SetText($"{MissionPrize(d)}");
            if (animate && active)
            {
                claimButtons[d].gameObject.SetActive(false);
                Bar(d)?.transform.parent?.gameObject.SetActive(true);
                SetBar(d, 0f, 0, target);
                _bars[d] = StartCoroutine(AnimateBar(d, id, target));
            }
            else ShowProgress(d, target, count);
        }
    }

    private IEnumerator AnimateBar(int d, MissionId id, int target)
    {
        yield return new WaitForSeconds(0.1f);
        int count = Count(id);
        float fill = Fill(count, target);
        for (float elapsed = 0f; elapsed < BarSeconds; elapsed += Time.deltaTime)
        {
            float k = Math.Clamp(elapsed / BarSeconds, 0f, 1f);
            SetBar(d, fill * k, (int)(k * count), target);
            yield return null;
        }
        ShowProgress(d, target, count);
        _bars[d] = null;
    }

    private void ShowProgress(int d, int target, int count)
    {
        SetBar(d, Fill(count, target), count, target);
        bool complete = count >= target;
        claimButtons[d].gameObject.SetActive(complete);
        Bar(d)?.transform.parent?.gameObject.SetActive(!complete);
        if (complete) missionsTitle[d].text = CompletedTitle;
    }

    private UIImage? Bar(int d) => d < missionsProgressionBar.Length ? missionsProgressionBar[d] : null;

    private void SetBar(int d, float fill, int count, int target)
    {
        if (Bar(d) is { } bar) bar.fillAmount = Math.Clamp(fill, 0f, 1f);
        if (d < missionsProgressionText.Length) missionsProgressionText[d].SetText($"{count}/{target}");
    }

    /// <summary>The bar's fill: a target of nothing is reached at once, and never divides.</summary>
    internal static float Fill(int count, int target) => target <= 0 ? 1f : Math.Clamp(count / (float)target, 0f, 1f);

    /// <summary>
    /// The label with its target: each "0" standing alone stands for it, while a 0 that belongs to a
    /// longer number of the label itself ("10 levels") stays as written.
    /// </summary>
    internal static string FormatLabel(string label, int target)
    {
        string value = Invariant(target);
        var text = new StringBuilder(label.Length + 8);
        for (int i = 0; i < label.Length; i++)
        {
            bool alone = label[i] == '0'
                && (i == 0 || !char.IsAsciiDigit(label[i - 1]))
                && (i == label.Length - 1 || !char.IsAsciiDigit(label[i + 1]));
            if (alone) text.Append(value);
            else text.Append(label[i]);
        }
        return text.ToString();
    }

    private static int Count(MissionId id) => Record.missionsAmount is { } a && a.TryGetValue(id, out int c) ? c : 0;

    private static bool TryMission(int d, out Mission? mission, out int target, out int count)
    {
        mission = null;
        target = count = 0;
        var record = Record;
        if (record.currentMissions is not { } missions || d >= missions.Length) return false;
        var id = missions[d];
        if (id == MissionId.none || record.missionsAmount is not { } amounts || !amounts.TryGetValue(id, out count)) return false;
        if (Asset is not { } asset || !asset.missions.TryGetValue(id, out mission)) return false;
        target = d < mission.amountsToReach.Length ? mission.amountsToReach[d] : 0;
        return true;
    }

    /// <summary>The gems of slot <paramref name="d"/>: the basic prize plus the extra prize per boss-fight level.</summary>
    internal static int MissionPrize(int d)
    {
        if (Asset is not { } asset || !asset.missionsReward.TryGetValue((MissionDifficulty)d, out var reward)) return 0;
        long gems = reward.basicReward + (long)reward.extaReward * Record.playerBossFightLevel;
        return (int)Math.Clamp(gems, 0, int.MaxValue);
    }

    /// <summary>
    /// Pays a complete mission and deals its slot anew. The count is tested here, not only by the button's
    /// showing; and the slot is dealt again before the gems are credited (the credit saves the record), so
    /// what is saved never holds a paid mission still complete, and a second press finds nothing to pay.
    /// </summary>
    public void ClaimMissionButton(int missionDifficulty)
    {
        int d = missionDifficulty;
        if (!TryMission(d, out _, out int target, out int count) || count < target) return;
        var record = Record;
        var id = record.currentMissions![d];
        int prize = MissionPrize(d);
        var from = ScreenCentre(claimButtons[d]);
        record.currentMissions[d] = MissionId.none;
        record.missionsAmount!.Remove(id);
        SpawnNewMission(d);
        SetupMissionsUI(record.currentMissions, false);
        if (MoneyUI.instance is { } money) money.PlayGemsMultipliedAnimation(prize, from, false);
        else
        {
            Log.Error("DailyMissionManager: no gems counter in the scene; the mission's gems could not be paid");
            SaveLoadManager.Instance.SaveGame();
        }
        string name = id.ToString();
        AnalyticsManager.FireMissionCompleted("DailyMission", name, name);
    }

    public bool IsTherePrizeToClaim()
    {
        var record = Record;
        if (record.dailyMissionRewardReady) return true;
        for (int d = 0; d < SlotCount; d++)
            if (TryMission(d, out _, out int target, out int count) && count >= target) return true;
        return false;
    }

    // ---- The countdown ----

    protected override void Update()
    {
        if (!popupShown) return;
        // The day turns first, so the countdown never reads below nothing.
        CheckExpiration();
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var left = expirationTime - Now;
        remainingTime = left < TimeSpan.Zero ? TimeSpan.Zero : left;
        long second = (long)remainingTime.TotalSeconds;
        if (second == _shownSecond || remainingTimeText is null) return;
        _shownSecond = second;
        ShowCountdown(remainingTimeText, remainingTime);
    }

    /// <summary>Hours, minutes and seconds left; the hours are whole hours, so a span past a day (a clock set back) loses none.</summary>
    internal static void ShowCountdown(UIText label, TimeSpan span) =>
        label.SetText($"{(long)span.TotalHours}H {span.Minutes}M {span.Seconds}S");

    private static string Invariant(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static Vector3 ScreenCentre(UIButton button) =>
        button.GetComponent<UIRect>()?.GetScreenRect() is { width: > 0 } r
            ? new Vector3(r.x + r.width / 2, r.y + r.height / 2, 0f)
            : new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);

    void IContentValidator.Validate(ContentErrors errors)
    {
        int slots = SlotCount;
        if (missionsTitle.Length != slots) errors.Add(nameof(missionsTitle), $"needs one per difficulty ({slots}), found {missionsTitle.Length}");
        if (claimButtons.Length != slots) errors.Add(nameof(claimButtons), $"needs one per difficulty ({slots}), found {claimButtons.Length}");
        if (missionsProgressionBar.Length != slots) errors.Add(nameof(missionsProgressionBar), $"needs one per difficulty ({slots}), found {missionsProgressionBar.Length}");
        if (missionsProgressionText.Length != slots) errors.Add(nameof(missionsProgressionText), $"needs one per difficulty ({slots}), found {missionsProgressionText.Length}");
        if (missionsGemsPrize.Length != slots) errors.Add(nameof(missionsGemsPrize), $"needs one per difficulty ({slots}), found {missionsGemsPrize.Length}");
        if (dailyMissionLetterTemplate is null) errors.Add(nameof(dailyMissionLetterTemplate), "is missing");
        if (closeButton is null) errors.Add(nameof(closeButton), "is missing: the popup could not be closed");
    }
}
