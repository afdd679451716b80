namespace Lanebrawl.Platform;

/// <summary>
/// Text inside its rectangle. Line breaks in the text always break; with <see cref="wrap"/> words
/// also move to the next line when the rectangle is too narrow. With <see cref="bestFit"/> the size
/// shrinks, down to <see cref="minFontSize"/>, until the text fits. Rich text understands
/// &lt;color=#RRGGBB&gt; or a colour name, &lt;size=N&gt; (canvas units) and &lt;b&gt;, each with its closing tag;
/// anything else in angle brackets is shown as it stands.
/// </summary>
public sealed class UIText : UIGraphic
{
    public string text = "";
    public float fontSize = 60f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    public bool wrap;
    public bool bestFit;
    public float minFontSize = 10f;
    public bool richText = true;

    // Set by an input field that shows its caret in this text.
    internal int CaretIndex = -1;
    internal Color CaretColor = Color.Black;

    public UIText() => raycastTarget = false;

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
        d.UnitScale = node.Scale;
        d.HasCaret = caret;
        d.Caret = CaretIndex;
        d.CaretColor = CaretColor with { a = CaretColor.a * node.Alpha };
    }
}
