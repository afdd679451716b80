using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The leaderboard after a level: the player among made-up players ranked by knock-outs, whose scores
/// follow from their ranks by a straight line from the first place's score. It shows the rows around
/// the player, then the player's row climbs from its old rank to its new one while the rows it passes
/// move down a rank, and hands over to the end-of-level screen. Opened by its event, which nothing in
/// play raises yet.
/// </summary>
public sealed class LeaderboardManager : Component
{
    private const float ScaleInSeconds = 0.5f;
    private const float FlySpeed = 20f;

    [SerializeField] private UIRect? cellsContainer;
    [SerializeField] private UIRect? cellsContainerParent;
    [SerializeField] private Transform? leaderboardBackground;
    [SerializeField] private GameObject? cellTemplate;
    [SerializeField] private AnimationCurve scrollSpeedCurve = AnimationCurve.Linear(0, 0, 1, 1);

    [NonSerialized] public UIRect? playerCellRect;
    [NonSerialized] public UIRect? targetCell;
    [NonSerialized] public int firstPlayerScore;
    [NonSerialized] public int numberOfPlayers;
    [NonSerialized] public int extraCells;
    [NonSerialized] public int playerScore;
    [NonSerialized] public int newPlayerScore;
    [NonSerialized] public int currentPlayerPos;
    [NonSerialized] public int newPlayerPos;

    private Canvas? canvas;
    private bool settingsRead;

    internal bool IsOpen => canvas is { enabled: true };

    /// <summary>The climb has ended and the end-of-level screen was asked for.</summary>
    internal bool Finished { get; private set; }

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.enabled = false;
        GameEvents.OnCanShowLeaderboard.Subscribe(this, InitLeaderboard);
    }

    protected override void Start() => ReadSettings();

    /// <summary>The score the level started with, and the board's settings.</summary>
    private void ReadSettings()
    {
        settingsRead = true;
        playerScore = SaveLoadManager.Instance.GetPlayerData().currentScore;
        var settings = GameDesign.Instance?.leaderboardAsset;
        firstPlayerScore = settings?.firstPositionPlayerScore ?? 0;
        // The player is never first before the climb.
        if (settings is not null && playerScore >= firstPlayerScore) firstPlayerScore = playerScore + settings.firstPositionPlayerExtraScore;
        numberOfPlayers = settings?.numberOfPlayersInLeaderboard ?? 0;
        extraCells = Math.Max(0, settings?.extraLeaderboardCells ?? 0);
    }

    /// <summary>The 0-based rank of a score: a score of the first place's less one or more is first.</summary>
    internal int RankOf(int score)
    {
        if (firstPlayerScore == 0) return (int)StaticMath.RemapClamped(score + 1f, 0f, 0f, 0f, numberOfPlayers);
        // In double: in single precision 250 * 9 / 2500 and the like come out a hair under the whole number.
        double rank = (double)numberOfPlayers * (firstPlayerScore - (score + 1.0)) / firstPlayerScore;
        return (int)Math.Clamp(rank, Math.Min(0, numberOfPlayers), Math.Max(0, numberOfPlayers));
    }

    /// <summary>The score that a rank shows.</summary>
    internal float ScoreAt(int rank)
    {
        if (numberOfPlayers == 0) return StaticMath.RemapClamped(rank, 0f, 0f, 0f, firstPlayerScore);
        double score = (double)firstPlayerScore * (numberOfPlayers - rank) / numberOfPlayers;
        return (float)Math.Clamp(score, Math.Min(0, firstPlayerScore), Math.Max(0, firstPlayerScore));
    }

    /// <summary>
    /// The ranks the board shows: from extra ranks above the new rank to extra ranks below the old one,
    /// never past the last player, and always the player's own.
    /// </summary>
    internal (int first, int end) Window()
    {
        int first = Math.Max(0, newPlayerPos - extraCells);
        int end = Math.Min(currentPlayerPos + extraCells, Math.Max(1, numberOfPlayers));
        return (first, Math.Max(end, currentPlayerPos + 1));
    }

    public void InitLeaderboard(bool animate)
    {
        if (!settingsRead) ReadSettings();
        if (cellsContainer is null || cellTemplate is null) return;
        newPlayerScore = SaveLoadManager.Instance.GetPlayerData().currentScore;
        currentPlayerPos = RankOf(playerScore);
        newPlayerPos = RankOf(newPlayerScore);
        playerCellRect = null;
        targetCell = null;
        var (first, end) = Window();
        for (int p = first; p < end; p++)
        {
            var row = Instantiate(cellTemplate, cellsContainer.transform);
            row.SetActive(true);
            float score = ScoreAt(p);
            bool isPlayer = false;
            if (currentPlayerPos != newPlayerPos && p == newPlayerPos)
            {
                row.name = "TargetCell";
                targetCell = row.GetComponent<UIRect>();
                score -= 1f;
            }
            if (p == currentPlayerPos && playerCellRect is null)
            {
                row.name = "PlayerCell";
                playerCellRect = row.GetComponent<UIRect>();
                score = playerScore;
                isPlayer = true;
            }
            row.GetComponent<LeaderboardCell>()?.SetupCell(p, (int)score, isPlayer);
        }
        cellTemplate.SetActive(false);
        RebuildLayout();
        if (playerCellRect is not null) cellsContainer.anchoredPosition = CentredOn(playerCellRect);
        if (animate) StartCoroutine(ShowAndScroll());
    }

    private void RebuildLayout() => cellsContainer?.GetComponent<UILayoutGroup>()?.RebuildNow();

    /// <summary>The container's place with a row in the middle of the window, kept inside the content.</summary>
    private Vector2 CentredOn(UIRect row)
    {
        var container = cellsContainer!;
        float window = cellsContainerParent?.GetCanvasRect().size.Y ?? 0f;
        float content = container.GetCanvasRect().size.Y;
        float y = Math.Clamp(MathF.Abs(row.anchoredPosition.Y) - window / 2f, 0f, Math.Max(0f, content - window));
        return new Vector2(container.anchoredPosition.X, y);
    }

    private IEnumerator ShowAndScroll()
    {
        var background = leaderboardBackground;
        if (background is not null) background.localScale = Vector3.Zero;
        if (canvas is not null) canvas.enabled = true;
        for (float t = 0f; t < ScaleInSeconds; t += Time.deltaTime)
        {
            if (background is not null) background.localScale = new Vector3(t / ScaleInSeconds, t / ScaleInSeconds, 0f);
            yield return null;
        }
        if (background is not null) background.localScale = new Vector3(1f, 1f, 0f);
        yield return new WaitForSeconds(0.5f);

        if (playerScore == newPlayerScore || playerCellRect is null || cellsContainer is null)
        {
            yield return new WaitForSeconds(1.5f);
            Finish();
            yield break;
        }
        var player = playerCellRect;
        var target = targetCell ?? player;
        var container = cellsContainer.transform;
        float rowHeight = player.sizeDelta.Y;
        var playerSpacer = Spacer(player.transform.GetSiblingIndex(), rowHeight);
        var targetSpacer = Spacer(target.transform.GetSiblingIndex(), 0f);
        // Out of the list and over it, where it stood on the screen.
        var onScreen = player.position;
        player.transform.SetParent(background ?? transform, worldPositionStays: false);
        player.anchorMin = player.anchorMax = new Vector2(0.5f, 0.5f);
        player.position = onScreen;
        RebuildLayout();
        yield return ScaleRow(player, 1.1f);

        var cell = player.GetComponent<LeaderboardCell>();
        var start = cellsContainer.anchoredPosition;
        var end = CentredOn(targetCell ?? targetSpacer);
        int spacerPlace = playerSpacer.transform.GetSiblingIndex();
        int targetPlace = targetSpacer.transform.GetSiblingIndex();
        int lastPassed = spacerPlace + 1;
        float duration = GameDesign.Instance?.leaderboardAsset.leaderboardAnimationDuration ?? 0f;
        for (float elapsed = 0f; elapsed < duration; elapsed += Time.deltaTime)
        {
            float g = Math.Clamp(scrollSpeedCurve.Evaluate(Math.Clamp(elapsed / duration, 0f, 1f)), 0f, 1f);
            cellsContainer.anchoredPosition = start + g * (end - start);
            SetHeight(playerSpacer, (1f - g) * rowHeight);
            SetHeight(targetSpacer, g * rowHeight);
            cell?.SetupCell((int)(currentPlayerPos + g * (newPlayerPos - currentPlayerPos)), (int)(playerScore + g * (newPlayerScore - playerScore)), true);
            int i = (int)(spacerPlace + g * (targetPlace - spacerPlace));
            if (i < lastPassed)
            {
                // At most one row a frame: the one at the place reached.
                if (i >= 0 && i < container.childCount) container.GetChild(i).gameObject.GetComponent<LeaderboardCell>()?.IncreasePosition();
                lastPassed = i;
            }
            yield return null;
        }
        cellsContainer.anchoredPosition = end;
        SetHeight(playerSpacer, 0f);
        SetHeight(targetSpacer, rowHeight);
        RebuildLayout();

        while (Vector2.Distance(player.position, targetSpacer.position) > 1f)
        {
            var to = targetSpacer.position - player.position;
            float step = MathF.Min(FlySpeed, to.Length());
            player.position += Vector2.Normalize(to) * step;
            yield return null;
        }
        cell?.SetupCell(newPlayerPos, newPlayerScore, true);
        if (targetCell is not null)
        {
            int place = targetCell.transform.GetSiblingIndex();
            if (place < lastPassed) targetCell.GetComponent<LeaderboardCell>()?.IncreasePosition();
        }
        yield return ScaleRow(player, 1f);
        yield return new WaitForSeconds(0.7f);
        Finish();
    }

    private UIRect Spacer(int place, float height)
    {
        var spacer = new GameObject("FakeCell");
        var rect = (UIRect)spacer.AddComponent(new UIRect());
        rect.sizeDelta = new Vector2(playerCellRect!.sizeDelta.X, height);
        spacer.transform.SetParent(cellsContainer!.transform, worldPositionStays: false);
        spacer.transform.SetSiblingIndex(place);
        return rect;
    }

    private static void SetHeight(UIRect rect, float height) => rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);

    private static IEnumerator ScaleRow(UIRect row, float to)
    {
        var from = row.transform.localScale;
        var goal = new Vector3(to, to, to);
        for (float t = 0f; t < 0.3f; t += Time.deltaTime)
        {
            row.transform.localScale = Vector3.Lerp(from, goal, t / 0.3f);
            yield return null;
        }
        row.transform.localScale = goal;
    }

    private void Finish()
    {
        if (canvas is not null) canvas.enabled = false;
        Finished = true;
        if (SaveLoadManager.Instance.GetPlayerData().currentLevel > 0
            && MaxSdkManager.Instance?.interstitialManager is { } interstitials
            && interstitials.TryToShowInterstitial(GameEvents.InvokeCanShowLevelCompletedUIEvent))
            return;
        GameEvents.InvokeCanShowLevelCompletedUIEvent();
    }
}
