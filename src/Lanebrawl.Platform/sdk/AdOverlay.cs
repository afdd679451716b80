/*
 * Builds and runs the simulated ad screen. Open assembles the UI tree, attaches the component that
 * controls it, then takes the input capture and a time-scale request of zero in that component's
 * name. Update counts unscaled time, fires the reward and watches the close button. Close and
 * OnDestroy are the two ways out: both call Finish, which sets _answered and gives back input and
 * time, before the closing callbacks run. That flag makes whichever path comes second do nothing.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Sdk;

using Time = Lanebrawl.Platform.Scene.Time;

/// <summary>
/// A full-screen ad on screen: drawn over everything, holding all input and the game's time while it is
/// up, with its placement name, a countdown in real seconds and a close button. A rewarded video earns
/// its reward when the countdown ends; closing it earlier earns nothing. It answers exactly once.
/// </summary>
internal sealed class AdOverlay : Component
{
    // Above every canvas the game has; the banner sits just below.
    public const int SortingOrder = 30000;

    private AdKind _kind;
    private float _duration;
    private float _elapsed;
    private Action? _onRewarded;
    private Action? _onNetworkClosed;
    private Action? _onClosed;
    /// <summary>
    /// Kept apart from _answered because the reward fires while the ad is still up, whereas the
    /// closing callbacks run at its end.
    /// </summary>
    private bool _rewarded;
    private bool _answered;
    /// <summary>
    /// True while the current press began on the close button; a release closes the ad only then.
    /// </summary>
    private bool _pressArmed;
    /// <summary>
    /// SecondsLeft is never negative, so -1 matches no real value and the first ShowCountdown
    /// writes its text even for a zero duration.
    /// </summary>
    private int _shownSeconds = -1;
    private UIText? _countdown;
    private UIImage? _progress;
    private UIRect? _closeButton;

    /// <summary>The ad on screen, if any.</summary>
    private static readonly WorldLocal<AdOverlay?> ShowingLocal = new();
    internal static AdOverlay? Showing { get => ShowingLocal.Value; private set => ShowingLocal.Value = value; }

    private float SecondsLeft => MathF.Max(0f, _duration - _elapsed);

    /// <summary>Where the close button is, in screen pixels.</summary>
    public ScreenRect CloseButtonRect => _closeButton?.GetScreenRect() ?? default;

    /// <summary>
    /// A negative length is raised to zero, so a rewarded ad given -1 seconds earns its reward in
    /// its first Update.
    /// </summary>
    internal static AdOverlay Open(World world, AdKind kind, string placement, float seconds,
        Action? onRewarded, Action onNetworkClosed, Action? onClosed)
    {
        var root = SdkUi.Root(world, "AdOverlay", SortingOrder);
        var backdrop = SdkUi.Stretched(root, "Backdrop");
        SdkUi.Image(backdrop, "#111119");

        var screen = SdkUi.Centered(root, "Video", new Vector2(0, 80), new Vector2(940, 620));
        SdkUi.Image(screen, "#1F1F2E", 28);
        var title = SdkUi.Centered(root, "Placement", new Vector2(0, 170), new Vector2(900, 160));
        SdkUi.Text(title, placement, 104, "#FFFFFF");
        var kindLabel = SdkUi.Centered(root, "Kind", new Vector2(0, 20), new Vector2(900, 80));
        SdkUi.Text(kindLabel, kind == AdKind.Rewarded ? "Rewarded video" : "Interstitial", 52, "#9A9AB8");

        var countdown = SdkUi.Centered(root, "Countdown", new Vector2(0, -330), new Vector2(1000, 100));
        var countdownText = SdkUi.Text(countdown, "", 64, "#FFD54A");
        var bar = SdkUi.Centered(root, "Progress", new Vector2(0, -430), new Vector2(760, 26));
        SdkUi.Image(bar, "#2E2E40", 13);
        var fill = SdkUi.Stretched(bar, "Fill");
        var progress = SdkUi.Image(fill, "#FFD54A", 13);
        progress.fillAmount = 0;

        var badge = SdkUi.Child(root, "Badge", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -48), new Vector2(130, 76));
        SdkUi.Image(badge, "#FFC400", 14);
        SdkUi.Text(SdkUi.Stretched(badge, "Label"), "AD", 46, "#111119");

        var close = SdkUi.Child(root, "Close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-48, -48), new Vector2(250, 100));
        SdkUi.Image(close, "#3A3A50", 50);
        SdkUi.Text(SdkUi.Stretched(close, "Label"), "Close", 50, "#FFFFFF");

        var footer = SdkUi.Child(root, "Footer", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1000, 60));
        SdkUi.Text(footer, "simulated ad network", 38, "#6A6A80");

        var overlay = (AdOverlay)root.AddComponent(new AdOverlay
        {
            _kind = kind,
            _duration = MathF.Max(0f, seconds),
            _onRewarded = onRewarded,
            _onNetworkClosed = onNetworkClosed,
            _onClosed = onClosed,
            _countdown = countdownText,
            _progress = progress,
            _closeButton = close.GetComponent<UIRect>(),
        });
        // The game stands still behind the ad and sees none of the touches meant for it.
        world.Input.Capture(overlay);
        // The overlay is the key for both the capture and this request, so Finish has to release
        // them with the same object. Update must count unscaled time, or this zero would stop the
        // countdown too.
        world.Clock.TimeScale.Request(overlay, 0f);
        // The countdown label was created empty; this fills it before the first Update.
        overlay.ShowCountdown();
        Showing = overlay;
        return overlay;
    }

    protected internal override void Update()
    {
        if (_answered) return;
        _elapsed += Time.unscaledDeltaTime;
        ShowCountdown();
        if (!_rewarded && _elapsed >= _duration && _kind == AdKind.Rewarded)
        {
            // Set before the callback so that later frames, which still pass the time test, do not
            // pay the reward again.
            _rewarded = true;
            Answer(_onRewarded);
        }
        var input = gameObject.world.Input;
        var rect = CloseButtonRect;
        // Down is read before up, so a press and release in one frame still counts. Sliding off
        // the button before release, or onto it from elsewhere, closes nothing.
        if (input.CapturedPointerDown(this)) _pressArmed = rect.Contains(input.mousePosition);
        if (input.CapturedPointerUp(this))
        {
            if (_pressArmed && rect.Contains(input.mousePosition)) Close();
            _pressArmed = false;
        }
    }

    /// <summary>Closes the ad as its close button does.</summary>
    public void Close()
    {
        if (_answered) return;
        // Finish goes first: with _answered set, the OnDestroy that Destroy brings returns early,
        // and with Showing cleared a callback can open the next ad.
        Finish();
        gameObject.SetActive(false);
        Destroy(gameObject);
        Answer(_onNetworkClosed);
        Answer(_onClosed);
    }

    // Taken away without its button (a shutdown): it still answers, once.
    protected internal override void OnDestroy()
    {
        if (_answered) return;
        Finish();
        Answer(_onNetworkClosed);
        Answer(_onClosed);
    }

    private void Finish()
    {
        _answered = true;
        var world = gameObject.world;
        world.Input.ReleaseCapture(this);
        world.Clock.TimeScale.Release(this);
        // Showing may already point to a newer overlay, which must not be wiped by an older one
        // ending.
        if (Showing == this) Showing = null;
    }

    private void ShowCountdown()
    {
        float left = SecondsLeft;
        // A zero duration shows a full bar instead of dividing by zero.
        if (_progress is not null) _progress.fillAmount = _duration > 0 ? _elapsed / _duration : 1f;
        // Rounding up makes 4.2 seconds left read 5 and 0.3 read 1; zero, and with it the closing
        // text, appears only once the whole duration has passed.
        int shown = (int)MathF.Ceiling(left);
        if (shown == _shownSeconds || _countdown is null) return;
        _shownSeconds = shown;
        if (shown <= 0) _countdown.text = _kind == AdKind.Rewarded ? "Reward earned" : "Ad finished";
        else if (_kind == AdKind.Rewarded) _countdown.SetText($"Reward in {shown} s");
        else _countdown.SetText($"Ad ends in {shown} s");
    }

    private static void Answer(Action? callback)
    {
        if (callback is null) return;
        // An exception is logged and goes no further, so a failing _onNetworkClosed cannot keep
        // _onClosed from running.
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
