using System.Numerics;

namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The simulated ad network's consent sheet: a panel over the game that holds every touch until the
/// player accepts or declines the personalised ads. It answers once, and also when taken away unanswered
/// (counted as declined).
/// </summary>
internal sealed class ConsentSheet : Component
{
    private Action<bool>? _onAnswer;
    private UIRect? _accept;
    private UIRect? _decline;
    private UIRect? _armed;

    /// <summary>The sheet on screen, if any.</summary>
    internal static ConsentSheet? Showing { get; private set; }

    public ScreenRect AcceptRect => _accept?.GetScreenRect() ?? default;
    public ScreenRect DeclineRect => _decline?.GetScreenRect() ?? default;

    internal static ConsentSheet Open(World world, Action<bool> onAnswer)
    {
        var root = SdkUi.Root(world, "ConsentSheet", AdOverlay.SortingOrder);
        SdkUi.Image(SdkUi.Stretched(root, "Backdrop"), "#000000AA");
        var card = SdkUi.Centered(root, "Card", new Vector2(0, 0), new Vector2(920, 900));
        SdkUi.Image(card, "#FFFFFF", 36);
        SdkUi.Text(SdkUi.Centered(card, "Title", new Vector2(0, 330), new Vector2(840, 100)), "Your privacy choices", 62, "#1F1F2E");
        var body = SdkUi.Text(SdkUi.Centered(card, "Body", new Vector2(0, 90), new Vector2(820, 360)),
            "We and our ad partners use data from this game to show ads that fit you and to measure them. You can change your answer here at any time.",
            38, "#3A3A50");
        body.wrap = true;
        var accept = SdkUi.Centered(card, "Accept", new Vector2(0, -190), new Vector2(640, 120));
        SdkUi.Image(accept, "#2F6BFF", 60);
        SdkUi.Text(SdkUi.Stretched(accept, "Label"), "Accept", 50, "#FFFFFF");
        var decline = SdkUi.Centered(card, "Decline", new Vector2(0, -340), new Vector2(640, 120));
        SdkUi.Image(decline, "#E4E4EC", 60);
        SdkUi.Text(SdkUi.Stretched(decline, "Label"), "Decline", 50, "#1F1F2E");
        SdkUi.Text(SdkUi.Child(root, "Footer", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1000, 60)),
            "simulated ad network", 38, "#C8C8D8");

        var sheet = (ConsentSheet)root.AddComponent(new ConsentSheet
        {
            _onAnswer = onAnswer,
            _accept = accept.GetComponent<UIRect>(),
            _decline = decline.GetComponent<UIRect>(),
        });
        world.Input.Capture(sheet);
        Showing = sheet;
        return sheet;
    }

    protected internal override void Update()
    {
        if (_onAnswer is null) return;
        var input = gameObject.world.Input;
        var at = input.mousePosition;
        if (input.CapturedPointerDown(this))
            _armed = AcceptRect.Contains(at) ? _accept : DeclineRect.Contains(at) ? _decline : null;
        if (!input.CapturedPointerUp(this)) return;
        var pressed = _armed;
        _armed = null;
        if (pressed == _accept && AcceptRect.Contains(at)) Answer(true);
        else if (pressed == _decline && DeclineRect.Contains(at)) Answer(false);
    }

    /// <summary>Closes the sheet with the player's answer.</summary>
    public void Answer(bool accepted)
    {
        if (_onAnswer is null) return;
        gameObject.SetActive(false);
        Destroy(gameObject);
        Finish(accepted);
    }

    protected internal override void OnDestroy() => Finish(false);

    private void Finish(bool accepted)
    {
        if (_onAnswer is not { } answer) return;
        _onAnswer = null;
        gameObject.world.Input.ReleaseCapture(this);
        if (Showing == this) Showing = null;
        try { answer(accepted); }
        catch (Exception e) { Log.Exception(e); }
    }
}
