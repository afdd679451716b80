/*
 * Runs the developer overlay from its own Update, where a key press or a two-finger swipe ends in
 * ShowDebugger or HideDebugger, which slide the container between zero and its own height. Awake
 * claims the single slot, wires the tabs and listens for scene loads; each load clears placed, and
 * the next Update puts the panel back in its hidden place and refreshes the watch. The showing
 * flag changes as a slide starts, not when it ends, and other components read it together with
 * currentWindow.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>
/// The developer overlay: a full-screen panel that slides down from the top on a two-finger swipe down
/// (or F1, or the backquote key) and away on a swipe up (or the same key). It holds the console, the
/// action window and the watch behind a row of tabs, and survives scene loads; the game never calls it.
/// </summary>
public sealed class KorvoDebugger : Component
{
    private static readonly Singleton<KorvoDebugger> Slot = new(DuplicateRule.KeepFirst, persistent: true);

    /// <summary>
    /// In percent of the screen height: on a screen 1000 pixels high each finger must travel more
    /// than 150 pixels, within MAX_TIME_SWIPE seconds.
    /// </summary>
    public const float SWIPE_LENGTH_PERCENTAGE = 15f;
    public const float MAX_TIME_SWIPE = 0.35f;
    private const float SlideSeconds = 0.3f;

    private static readonly Color TabIdle = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color TabActive = new(1f, 0.7f, 0.35f, 1f);

    [SerializeField] private Canvas? canvas;
    [SerializeField] private UIRect? container;
    [SerializeField] private GameObject[] windows = [];
    [SerializeField] private UIImage[] windowsButtons = [];
    [SerializeField] private Console? console;
    [SerializeField] private ErrorNotification? errorNotification;
    [SerializeField] private DebuggingVariables? debuggingVariables;

    public int currentWindow { get; private set; }
    public bool showing { get; private set; }

    private int swipeState;
    private float startSwipeTime;
    private Vector2 input1StartPos;
    private Vector2 input2StartPos;
    private bool placed;
    private SceneManager? scenes;

    public static KorvoDebugger? instance => Slot.Instance;

    protected override void Awake()
    {
        // An instance that does not get the slot stops here with nothing wired; its scenes stays
        // null, so OnDestroy has nothing to unsubscribe.
        if (!Slot.Claim(this)) return;
        console?.Initialize();
        canvas ??= GetComponent<Canvas>();
        for (int i = 0; i < windowsButtons.Length; i++)
        {
            // A copy for each pass: the listeners would otherwise share i and all see its final
            // value, windowsButtons.Length.
            int index = i;
            windowsButtons[i].GetComponent<UIButton>()?.onClick.AddListener(() => SetActiveWindow(index));
        }
        // Opens on window 1, or on 0 if it is the only one. With no windows the index is -1, which
        // SetActiveWindow ignores.
        SetActiveWindow(Math.Min(1, windows.Length - 1));
        scenes = gameObject.world.Scenes;
        scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (scenes is not null) scenes.sceneLoaded -= OnSceneLoaded;
    }

    /// <summary>
    /// Only marks the panel; the placing itself waits for the next Update.
    /// </summary>
    private void OnSceneLoaded(int buildIndex, string name) => placed = false;

    protected override void Update()
    {
        if (!placed) Place();
        if (Input.GetKeyDown(KeyCode.F1) || Input.GetKeyDown(KeyCode.BackQuote))
        {
            if (showing) HideDebugger();
            else ShowDebugger();
        }
        Swipe();
    }

    /// <summary>Back at the hidden place, and no longer marked as showing: the next swipe down opens it again.</summary>
    private void Place()
    {
        placed = true;
        showing = false;
        if (container is not null) container.anchoredPosition = new Vector2(0, ContainerHeight);
        if (canvas is not null) canvas.enabled = true;
        debuggingVariables?.LoadData();
    }

    private float ContainerHeight => container is null ? 0f : container.GetCanvasRect().size.Y;

    private void Swipe()
    {
        // Any count but two ends the gesture. After a swipe has fired (state 2) a finger must
        // therefore lift, or another land, before the next can begin.
        if (Input.allTouchCount != 2)
        {
            swipeState = 0;
            return;
        }
        var a = Input.GetAnyTouch(0).position;
        var b = Input.GetAnyTouch(1).position;
        if (swipeState == 0)
        {
            input1StartPos = a;
            input2StartPos = b;
            startSwipeTime = Time.time;
            swipeState = 1;
            return;
        }
        if (swipeState != 1) return;
        float h = Math.Max(1, Screen.height);
        // Positive means the finger moved down: from 800 to 600 on a height of 1000 gives 20,
        // which passes the 15 needed to open. Both fingers must pass it in the same direction.
        float d1 = (input1StartPos.Y - a.Y) * 100f / h;
        float d2 = (input2StartPos.Y - b.Y) * 100f / h;
        bool inTime = Time.time - startSwipeTime < MAX_TIME_SWIPE;
        // Once the time is up the start points are kept, so this touch can no longer become a
        // swipe however far it goes.
        if (!inTime) return;
        if (d1 > SWIPE_LENGTH_PERCENTAGE && d2 > SWIPE_LENGTH_PERCENTAGE && !showing)
        {
            swipeState = 2;
            ShowDebugger();
        }
        else if (d1 < -SWIPE_LENGTH_PERCENTAGE && d2 < -SWIPE_LENGTH_PERCENTAGE && showing)
        {
            swipeState = 2;
            HideDebugger();
        }
    }

    public void ShowDebugger()
    {
        showing = true;
        if (canvas is not null)
        {
            // Chosen at each opening, so a screen turned since the last one gets the matching
            // resolution.
            bool portrait = Screen.height >= Screen.width;
            canvas.referenceResolution = portrait ? new Vector2(800, 600) : new Vector2(2000, 600);
        }
        if (container is not null) Tweens.Kill(container);
        container?.TweenAnchoredPosition(Vector2.Zero, SlideSeconds).SetUpdate(true);
        SetActiveWindow(currentWindow);
    }

    public void HideDebugger()
    {
        showing = false;
        if (container is not null) Tweens.Kill(container);
        container?.TweenAnchoredPosition(new Vector2(0, ContainerHeight), SlideSeconds).SetUpdate(true);
    }

    public void SetActiveWindow(int windowIndex)
    {
        // The casts turn a negative index into a huge one, so a single comparison rejects both
        // ends of the range.
        if ((uint)windowIndex >= (uint)windows.Length) return;
        for (int i = 0; i < windows.Length; i++) windows[i].SetActive(i == windowIndex);
        for (int i = 0; i < windowsButtons.Length; i++) windowsButtons[i].color = i == windowIndex ? TabActive : TabIdle;
        currentWindow = windowIndex;
        // With the console in front the strip has nothing left to announce.
        if (windowIndex == 0) errorNotification?.HideError();
    }

    public void RefreshDebuggableVariables() => debuggingVariables?.LoadData();
}
