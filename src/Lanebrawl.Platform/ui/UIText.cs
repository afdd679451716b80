namespace Lanebrawl.Platform;

/// <summary>A line or block of text inside its rectangle.</summary>
public sealed class UIText : UIGraphic
{
    public string text = "";
    public float fontSize = 60f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;

    public UIText() => raycastTarget = false;

    internal override void Emit(RenderList list, ScreenRect rect, float scale)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0) return;
        ref var d = ref list.AddUI();
        d.Kind = UIDrawKind.Text;
        d.Rect = rect;
        d.Color = color;
        d.Text = text;
        d.FontSize = fontSize * scale;
        d.Align = alignment;
        d.Outline = outlineColor;
        d.OutlineWidth = outlineWidth * scale;
    }
}
