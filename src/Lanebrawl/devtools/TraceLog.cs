/*
 * Opens a window over the console with a given trace and closes it again. Opening activates the
 * object before its tweens start, and closing deactivates it only when the shrinking has finished.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The window over the console that shows one entry's whole stack trace.</summary>
public sealed class TraceLog : Component
{
    public const string NoTrace = "Can't reach stack trace, please enable development build under Build Settings. (File > Build Settings)";

    [SerializeField] private UIText? text;
    [SerializeField] private UIScrollView? scrollRect;
    [SerializeField] private Transform? main;
    [SerializeField] private UICanvasGroup? background;
    [SerializeField] private UIButton? closeButton;

    public string shownTrace => text?.text ?? "";

    protected override void Awake() => closeButton?.onClick.AddListener(HideTraceLog);

    public void ShowTraceLog(string trace)
    {
        gameObject.SetActive(true);
        // An entry logged without a trace shows the hint instead of an empty window.
        if (text is not null) text.text = trace.Length == 0 ? NoTrace : trace;
        if (background is not null) background.TweenAlpha(0.6f, 0.2f).SetUpdate(true);
        if (main is null) return;
        // Reset at each opening so that the window always grows from nothing.
        main.localScale = Vector3.Zero;
        main.TweenScale(1f, 0.2f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() =>
        {
            // Back to the top of the trace, wherever the previous one was left scrolled.
            if (scrollRect is not null) scrollRect.verticalNormalizedPosition = 1f;
        });
    }

    public void HideTraceLog()
    {
        background?.TweenAlpha(0f, 0.08f).SetUpdate(true);
        // With no tween to wait for, the window is switched off at once.
        if (main is null)
        {
            gameObject.SetActive(false);
            return;
        }
        main.TweenScale(0f, 0.08f).SetUpdate(true).OnComplete(() => gameObject.SetActive(false));
    }
}
