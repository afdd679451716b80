/*
 * Spells the daily word during a level and animates one letter into it on each pickup. The
 * level-generated event runs Setup, which caches the word, the letter due next and a row of cells;
 * the character-reached event runs ShowPopup, which starts the Show coroutine on that cached
 * state. Setup must therefore have filled the row before a popup can appear. Progress is read from
 * the player record here and not written back.
 */
using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// During the run: when a letter of the daily word is picked up, a small popup with the word grows in,
/// flies the letter from the fighter to its cell, waits and shrinks away. All of it on real time, so slow
/// motion does not stretch it. The letter itself counts only if the level is won.
/// </summary>
public sealed class DailyMissionRuntimePopup : Component
{
    [SerializeField] private float showTime = 0.25f;
    [SerializeField] private float pauseTime = 1f;
    [SerializeField] private float moveLetterTime = 0.6f;
    [SerializeField] private Transform? dailyMissionWordContainer;
    [SerializeField] private Prefab? dailyMissionLetterTemplate;
    private Vector3 startScale;
    private string currentWord = "";
    private char nextLetter;
    private int nextLetterIndex;
    private Vector2 nextLetterPos;
    private Camera? cam;

    /// <summary>
    /// Cells in word order, refilled at each Setup. The list can be shorter than the word, because
    /// Fill skips a cell without a controller, so Show caps its index to the list.
    /// </summary>
    private readonly List<DailyMissionLetterController> _cells = new();
    private DailyMissionLetterController? _flying;
    private Coroutine? _showing;

    /// <summary>The letter in flight, while the popup shows one.</summary>
    internal DailyMissionLetterController? Flying => _flying;

    protected override void Awake()
    {
        GameEvents.OnLevelGenerated.Subscribe(this, Setup);
        GameEvents.OnDailyCharReached.Subscribe(this, ShowPopup);
        // Read before the next line zeroes the scale, since Show grows to this value and shrinks
        // from it.
        startScale = transform.localScale;
        transform.localScale = Vector3.Zero;
    }

    private void Setup()
    {
        cam = Camera.main;
        if (GameDesign.Instance is not { } design || dailyMissionWordContainer is null || dailyMissionLetterTemplate is null) return;
        currentWord = design.GetDailyMissionWord();
        nextLetterIndex = SaveLoadManager.Instance.GetPlayerData().dailyMissionLetterCounter;
        nextLetter = currentWord.Length > 0 ? currentWord[Index(nextLetterIndex)] : ' ';
        DailyWordRow.Fill(dailyMissionWordContainer, dailyMissionLetterTemplate, currentWord, nextLetterIndex, _cells);
    }

    /// <summary>
    /// Wraps the counter round the word and takes a negative one as 0: with five letters, counter 7
    /// gives 2. An empty word would divide by zero, so callers rule it out first.
    /// </summary>
    private int Index(int counter) => (int)((uint)Math.Max(0, counter) % (uint)currentWord.Length);

    public void ShowPopup()
    {
        if (currentWord.Length == 0 || _cells.Count == 0) return;
        var fighter = PlayerController.instance?.transform.position ?? Vector3.Zero;
        var camera = cam ?? Camera.main;
        var p = camera?.WorldToScreenPoint(fighter) ?? new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        // A pickup during a running popup restarts it from zero scale, so two coroutines do not
        // write the same scale.
        if (_showing is not null) StopCoroutine(_showing);
        _showing = StartCoroutine(Show(new Vector2(p.X, p.Y)));
    }

    private IEnumerator Show(Vector2 from)
    {
        for (float t = 0f; t <= showTime; t += Time.unscaledDeltaTime)
        {
            transform.localScale = startScale * Math.Clamp(showTime > 0f ? t / showTime : 1f, 0f, 1f);
            yield return null;
        }
        // The loop can end short of full size: with showTime 0.25 and frames of 0.1 s, its last
        // step is 0.2 / 0.25 = 0.8.
        transform.localScale = startScale;

        // The previous letter stays under the shrunken popup until this point of the next show.
        if (_flying is not null) Destroy(_flying.gameObject);
        _flying = dailyMissionLetterTemplate!.Instantiate(transform).GetComponent<DailyMissionLetterController>();
        var rect = _flying?.GetComponent<UIRect>();
        if (rect is not null)
        {
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.position = from;
        }
        var target = _cells[Math.Min(Index(nextLetterIndex), _cells.Count - 1)].GetComponent<UIRect>();
        nextLetterPos = target?.position ?? from;
        _flying?.SetupLetter(nextLetter, false, true);

        var start = rect?.position ?? from;
        // The strict comparison skips the loop when moveLetterTime is 0, avoiding 0 / 0; the
        // assignment after it still lands the letter.
        for (float t = 0f; t < moveLetterTime; t += Time.unscaledDeltaTime)
        {
            if (rect is not null) rect.position = Vector2.Lerp(start, nextLetterPos, Math.Clamp(t / moveLetterTime, 0f, 1f));
            yield return null;
        }
        if (rect is not null) rect.position = nextLetterPos;

        yield return new WaitForSecondsRealtime(pauseTime);

        for (float t = 0f; t <= showTime; t += Time.unscaledDeltaTime)
        {
            transform.localScale = Vector3.Lerp(startScale, Vector3.Zero, Math.Clamp(showTime > 0f ? t / showTime : 1f, 0f, 1f));
            yield return null;
        }
        transform.localScale = Vector3.Zero;
        _showing = null;
    }
}
