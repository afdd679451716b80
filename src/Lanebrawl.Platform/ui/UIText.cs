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
    private string _text = "";
    private float _fontSize = 60f;

    /// <summary>Changing it re-measures the text where a layout group sizes it.</summary>
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            if (Owner is { } go) go.world.UI.RectChanged(go.transform);
        }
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
        TextLayout.BreakLines(_text, s, fontSize, metrics, lines, out float w, out float h);
        return new System.Numerics.Vector2(w + outlineWidth * 2f, h + outlineWidth * 2f);
    }

    internal override void Emit(RenderList list, in UINode node)
    {
        var c = DrawColor(in node);
        bool caret = CaretIndex >= 0;
        if ((string.IsNullOrEmpty(text) && !caret) || c.a <= 0) return;
        ref var d = ref list.AddUI();
        d.Kind = UIDrawKind.Text;
        d.Rect = node.Rect;
        d.Color = c;
        d.Text = text ?? "";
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
