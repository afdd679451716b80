/*
 * Shows one log entry in a row that Setup can fill again and again with different entries. Setup
 * keeps the owning console and the entry, and a tap hands that entry's trace back to the console.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>One row of the console: an entry's kind badge and text; a tap opens the entry's whole trace. Rows are reused as the list scrolls.</summary>
public sealed class LogElement : Component
{
    private static readonly Color Shaded = new(0.13f, 0.13f, 0.13f, 1f);

    [SerializeField] private UIText? text;
    [SerializeField] private UIImage? image;
    [SerializeField] private UIText? imageGlyph;
    [SerializeField] private UIImage? background;
    [SerializeField] private Color logColor = new(0.55f, 0.6f, 0.7f, 1f);
    [SerializeField] private Color warningColor = new(1f, 0.76f, 0.2f, 1f);
    [SerializeField] private Color errorColor = new(0.9f, 0.25f, 0.22f, 1f);

    private Console? console;
    private Color plain;

    public LogEntry? entry { get; private set; }

    protected override void Awake()
    {
        // Kept before any shading, because a reused row must be able to return from Shaded to its
        // own colour.
        if (background is not null) plain = background.color;
        GetComponent<UIButton>()?.onClick.AddListener(ShowTrace);
    }

    public void Setup(Console owner, LogEntry shown)
    {
        console = owner;
        // The row already shows this entry, and an entry's properties never change after
        // construction, so the texts and colours are still right. The owner is set above this
        // check and is updated either way.
        if (ReferenceEquals(entry, shown)) return;
        entry = shown;
        if (text is not null) text.text = shown.shown;
        if (background is not null) background.color = shown.shaded ? Shaded : plain;
        // Every category other than 0 and 1 takes the error look, here and for the glyph below.
        if (image is not null) image.color = shown.category switch { 0 => logColor, 1 => warningColor, _ => errorColor };
        if (imageGlyph is not null) imageGlyph.text = shown.category switch { 0 => "i", 1 => "!", _ => "x" };
    }

    public void ShowTrace()
    {
        if (entry is not null) console?.ShowTrace(entry.trace);
    }
}
