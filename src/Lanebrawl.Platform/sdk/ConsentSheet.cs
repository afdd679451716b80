/*
 * Asks the player for a yes or no on personalised ads and hands the result to one callback. Open
 * builds the card, passes its two buttons to Place and publishes the sheet in Showing. A press
 * reaches Pressed, then Answer, which stores the choice and closes the sheet; Closed delivers it.
 * A sheet removed without a press is answered from Closed as well, with _accepted still false.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The simulated ad network's consent sheet: a panel over the game that holds every touch until the
/// player accepts or declines the personalised ads. It answers once, and also when taken away unanswered
/// (counted as declined).
/// </summary>
internal sealed class ConsentSheet : SdkSheet
{
    private Action<bool>? _onAnswer;
    private UIRect? _accept;
    private UIRect? _decline;
    /// <summary>
    /// Starts false and is changed only by Answer, which is why an unanswered sheet counts as
    /// declined.
    /// </summary>
    private bool _accepted;

    /// <summary>The sheet on screen, if any.</summary>
    private static readonly WorldLocal<ConsentSheet?> ShowingLocal = new();
    internal static ConsentSheet? Showing { get => ShowingLocal.Value; private set => ShowingLocal.Value = value; }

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

        var acceptRect = accept.GetComponent<UIRect>();
        var declineRect = decline.GetComponent<UIRect>();
        // Place gets the same rect objects that are kept in _accept and _decline, so Pressed can
        // tell the buttons apart by comparing references.
        var sheet = Place(root, new ConsentSheet { _onAnswer = onAnswer, _accept = acceptRect, _decline = declineRect }, acceptRect, declineRect);
        Showing = sheet;
        return sheet;
    }

    /// <summary>
    /// Anything other than the accept button counts as a decline.
    /// </summary>
    protected override void Pressed(UIRect button) => Answer(button == _accept);

    /// <summary>Closes the sheet with the player's answer.</summary>
    public void Answer(bool accepted)
    {
        if (Ended) return;
        // Must be stored before CloseSheet, because Closed reads the answer from this field.
        _accepted = accepted;
        CloseSheet();
    }

    // Taken away unanswered, it answers no.
    protected override void Closed()
    {
        // Showing and _onAnswer are cleared before the callback runs, so it may open a new sheet
        // without that one's Showing being wiped, and a repeated Closed finds nothing left to
        // call.
        if (Showing == this) Showing = null;
        var answer = _onAnswer;
        _onAnswer = null;
        answer?.Invoke(_accepted);
    }
}
