/*
 * Draws a star-rating sheet at the bottom of the screen and reports its closing through a
 * callback. Open builds the card, hands the buttons to Place, which takes the pointer, and records
 * the sheet in Showing. The base class turns a completed press into a call to Pressed, which picks
 * a star or closes the sheet. However the sheet ends, the base calls Closed once, which clears
 * Showing and runs the callback; the picked stars are not passed on.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The simulated store's review sheet over the game: five stars to pick, then submit, or not now. It
/// holds every touch until closed.
/// </summary>
internal sealed class ReviewSheet : SdkSheet
{
    /// <summary>
    /// Held until the sheet closes, then dropped so that it can run only once.
    /// </summary>
    private Action? _onClose;
    private readonly UIRect?[] _stars = new UIRect?[5];
    private readonly UIImage?[] _starImages = new UIImage?[5];
    private UIRect? _submit;
    private UIRect? _notNow;

    /// <summary>The sheet on screen, if any.</summary>
    private static readonly WorldLocal<ReviewSheet?> ShowingLocal = new();
    internal static ReviewSheet? Showing { get => ShowingLocal.Value; private set => ShowingLocal.Value = value; }

    /// <summary>The stars the player picked, 0 until one is touched.</summary>
    public int Stars { get; private set; }

    public ScreenRect SubmitRect => _submit?.GetScreenRect() ?? default;
    public ScreenRect NotNowRect => _notNow?.GetScreenRect() ?? default;
    public ScreenRect StarRect(int i) => _stars[i]?.GetScreenRect() ?? default;

    internal static ReviewSheet Open(World world, Action onClose)
    {
        var root = SdkUi.Root(world, "ReviewSheet", AdOverlay.SortingOrder);
        SdkUi.Image(SdkUi.Stretched(root, "Backdrop"), "#000000AA");
        // Both anchors and the pivot sit at the middle of the bottom edge, so the card rests on
        // the bottom of the screen.
        var card = SdkUi.Child(root, "Card", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(1080, 820));
        SdkUi.Image(card, "#FFFFFF", 36);
        SdkUi.Text(SdkUi.Centered(card, "Title", new Vector2(0, 300), new Vector2(980, 90)), $"Rate {Application.productName}", 58, "#1F1F2E");
        var body = SdkUi.Text(SdkUi.Centered(card, "Body", new Vector2(0, 190), new Vector2(940, 120)),
            "Tell others what you think. Your review is public.", 38, "#3A3A50");
        body.wrap = true;
        var sheet = new ReviewSheet { _onClose = onClose };
        for (int i = 0; i < 5; i++)
        {
            // Centres are 150 apart around the middle star: i = 0 lies at x = -300, i = 2 at 0 and
            // i = 4 at 300.
            var star = SdkUi.Centered(card, $"Star{i + 1}", new Vector2((i - 2) * 150, 40), new Vector2(120, 120));
            sheet._starImages[i] = SdkUi.Image(star, "#D0D0DC", 60);
            SdkUi.Text(SdkUi.Stretched(star, "Label"), (i + 1).ToString(), 54, "#FFFFFF");
            sheet._stars[i] = star.GetComponent<UIRect>();
        }
        var submit = SdkUi.Centered(card, "Submit", new Vector2(200, -160), new Vector2(380, 120));
        SdkUi.Image(submit, "#2F6BFF", 60);
        SdkUi.Text(SdkUi.Stretched(submit, "Label"), "Submit", 48, "#FFFFFF");
        var notNow = SdkUi.Centered(card, "NotNow", new Vector2(-200, -160), new Vector2(380, 120));
        SdkUi.Image(notNow, "#E4E4EC", 60);
        SdkUi.Text(SdkUi.Stretched(notNow, "Label"), "Not now", 48, "#1F1F2E");
        SdkUi.Text(SdkUi.Centered(card, "Footer", new Vector2(0, -320), new Vector2(1000, 60)), "simulated store", 34, "#9A9AB0");
        sheet._submit = submit.GetComponent<UIRect>();
        sheet._notNow = notNow.GetComponent<UIRect>();
        // The rectangles must be set by now, since Place stores this list and only the buttons in
        // it can be pressed.
        Place(root, sheet, [sheet._submit, sheet._notNow, .. sheet._stars]);
        Showing = sheet;
        return sheet;
    }

    protected override void Pressed(UIRect button)
    {
        // Submit does nothing until a star is picked. Any other button is a star, whose index
        // gives the count: index 2 picks 3 stars.
        if (button == _notNow) Close();
        else if (button == _submit) { if (Stars > 0) Close(); }
        else Pick(Array.IndexOf(_stars, button) + 1);
    }

    /// <summary>Lights the first <paramref name="stars"/> stars.</summary>
    public void Pick(int stars)
    {
        // Out-of-range counts are clamped, so 7 lights five stars and -1 lights none.
        Stars = Math.Clamp(stars, 0, 5);
        for (int i = 0; i < 5; i++)
            if (_starImages[i] is { } img) img.color = Color.TryParseHex(i < Stars ? "#FFB400" : "#D0D0DC", out var c) ? c : Color.White;
    }

    /// <summary>
    /// Drops only the reference; the sheet's object is not destroyed and its callback does not run.
    /// </summary>
    internal static void ForgetForTests() => Showing = null;

    public void Close() => CloseSheet();

    protected override void Closed()
    {
        // Showing is cleared before the callback runs, so the callback can already open another
        // sheet. The check keeps an older sheet from clearing a newer one's entry.
        if (Showing == this) Showing = null;
        var close = _onClose;
        _onClose = null;
        close?.Invoke();
    }
}
