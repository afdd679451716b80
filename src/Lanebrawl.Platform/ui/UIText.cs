namespace Lanebrawl.Platform.UI;

/// <summary>
/// Text inside its rectangle. Line breaks in the text always break; with <see cref="wrap"/> words
/// also move to the next line when the rectangle is too narrow. With <see cref="bestFit"/> the size
/// shrinks, down to <see cref="minFontSize"/>, until the text fits. Rich text understands
/// &lt;color=#RRGGBB&gt; or a colour name, &lt;size=N&gt; (canvas units) and &lt;b&gt;, each with its closing tag;
/// anything else in angle brackets is shown as it stands.
/// </summary>
public sealed class UIText : UIGraphic
{
    // The characters shown: a string set whole, or (while _text is null) the first _length of _chars,
    // written in place by SetText so that a counter or a countdown makes no string as it changes.
    private string? _text = "";
    private char[] _chars = [];
    private int _length;
    private float _fontSize = 60f;

    /// <summary>Changing it re-measures the text where a layout group sizes it.</summary>
    public string text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (Chars.Span.SequenceEqual(value)) return;
            _text = value;
            Changed();
        }
    }

    /// <summary>What the text shows, without making a string of it.</summary>
    public ReadOnlyMemory<char> Chars => _text is not null ? _text.AsMemory() : _chars.AsMemory(0, _length);

    /// <summary>
    /// Shows the characters formatted into the text's own buffer, invariant of the culture:
    /// <c>SetText($"+{gems}")</c>, <c>SetText($"{done}/{target}")</c>, <c>SetText($"{left:hh\:mm\:ss}")</c>.
    /// The text is measured and laid out again only when its characters change; no string is made.
    /// </summary>
    public void SetText(ref UITextFormat format) => SetText(format.Written);

    /// <summary>Shows a copy of <paramref name="chars"/>; nothing changes when they are the ones shown.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (Chars.Span.SequenceEqual(chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _text = null;
        Changed();
    }

    private void Changed()
    {
        if (Owner is { } go) go.world.UI.RectChanged(go.transform);
    }

    public float fontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value) return;
            _fontSize = value;
            if (Owner is { } go) go.world.UI.RectChanged(go.transform);
        }
    }
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    public bool wrap;
    public bool bestFit;
    public float minFontSize = 10f;
    public bool richText = true;
    public UIFont font;

    // Set by an input field that shows its caret in this text.
    internal int CaretIndex = -1;
    internal Color CaretColor = Color.Black;

    public UIText() => raycastTarget = false;

    /// <summary>
    /// The size the text takes on one line per line break, in canvas units, through the glyph metrics
    /// the UI measures with (the same widths headless as in the window).
    /// </summary>
    public System.Numerics.Vector2 GetPreferredSize(IGlyphMetrics metrics)
    {
        var s = new TextSettings
        {
            FontSize = fontSize,
            MinFontSize = fontSize,
            UnitScale = 1f,
            MaxWidth = float.MaxValue,
            MaxHeight = float.MaxValue,
            RichText = richText,
        };
        Span<TextLine> lines = stackalloc TextLine[4];
        TextLayout.BreakLines(Chars.Span, s, fontSize, metrics, lines, out float w, out float h);
        return new System.Numerics.Vector2(w + outlineWidth * 2f, h + outlineWidth * 2f);
    }

    internal override void Emit(RenderList list, in UINode node)
    {
        var c = DrawColor(in node);
        bool caret = CaretIndex >= 0;
        var chars = Chars;
        if ((chars.IsEmpty && !caret) || c.a <= 0) return;
        ref var d = ref list.AddUI();
        d.Kind = UIDrawKind.Text;
        d.Rect = node.Rect;
        d.Color = c;
        d.Text = chars;
        d.FontSize = fontSize * node.Scale;
        d.Align = alignment;
        d.Outline = outlineColor with { a = outlineColor.a * node.Alpha };
        d.OutlineWidth = outlineWidth * node.Scale;
        d.Rotation = node.Rotation;
        d.Pivot = node.PivotPoint;
        d.Wrap = wrap;
        d.BestFit = bestFit;
        d.MinFontSize = MathF.Min(minFontSize, fontSize) * node.Scale;
        d.RichText = richText;
        d.Font = font;
        d.UnitScale = node.Scale;
        d.HasCaret = caret;
        d.Caret = CaretIndex;
        d.CaretColor = CaretColor with { a = CaretColor.a * node.Alpha };
    }
}
