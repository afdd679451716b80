/*
 * Slides an error strip in over the game and back out, and leads from it to the overlay's console.
 * ShowError and HideError each kill the container's running tween before starting their own, so an
 * error that arrives during a slide out turns the strip round instead of leaving two tweens
 * pulling at it.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>A strip at the foot of the screen that slides in on an error while the console is not on screen; a tap opens the console.</summary>
public sealed class ErrorNotification : Component
{
    private const float SlideSeconds = 0.12f;

    [SerializeField] private KorvoDebugger? korvoDebugger;
    [SerializeField] private UIRect? container;
    [SerializeField] private UIText? text;

    public bool shown { get; private set; }
    public string shownText => text?.text ?? "";

    protected override void Awake() => GetComponent<UIButton>()?.onClick.AddListener(ClickError);

    protected override void Start()
    {
        if (container is not null) container.anchoredPosition = new Vector2(0, -80);
    }

    public void ShowError(string errorTxt)
    {
        // Both conditions must hold: with the overlay open on another window the strip still
        // appears.
        if (korvoDebugger is { showing: true, currentWindow: 0 }) return;
        shown = true;
        if (text is not null) text.text = errorTxt;
        if (container is not null) Tweens.Kill(container);
        container?.TweenAnchoredPosition(Vector2.Zero, SlideSeconds).SetUpdate(true);
    }

    public void HideError()
    {
        shown = false;
        if (container is null) return;
        Tweens.Kill(container);
        container.TweenAnchoredPosition(new Vector2(0, -container.GetCanvasRect().size.Y), SlideSeconds).SetUpdate(true);
    }

    public void ClickError()
    {
        HideError();
        // ShowDebugger brings back the window last used, so window 0 is then chosen explicitly.
        korvoDebugger?.ShowDebugger();
        korvoDebugger?.SetActiveWindow(0);
    }
}
