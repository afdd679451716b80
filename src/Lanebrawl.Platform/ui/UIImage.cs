namespace Lanebrawl.Platform.UI;

/// <summary>
/// A picture, or without one a filled rectangle with optional rounded corners (canvas units), tinted by
/// its colour. A plain rectangle may carry an outline around it and a drop shadow below it.
/// </summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? sprite;

    /// <summary>Corner rounding of the plain rectangle; a picture brings its own shape.</summary>
    public float cornerRadius;

    /// <summary>Fraction shown from the left, for bars.</summary>
    public float fillAmount = 1f;

    /// <summary>A band of this colour and width (canvas units) around the whole rectangle, drawn behind it.</summary>
    public Color outlineColor = Color.Clear;
    public float outlineWidth;

    /// <summary>A copy of the outlined shape in this colour, moved down by <see cref="shadowOffset"/> canvas units.</summary>
    public Color shadowColor = Color.Clear;
    public float shadowOffset;

    internal override void Emit(RenderList list, in UINode node)
    {
        var c = DrawColor(in node);
        if (c.a <= 0) return;
        float fill = Math.Clamp(fillAmount, 0f, 1f);
        if (sprite is null)
        {
            // The frame stands whatever the fill: an empty bar still shows its track. It fades with the
            // image (a panel's transition, a disabled button).
            float fade = color.a > 0 ? c.a / color.a : node.Alpha;
            float grow = outlineColor.a > 0 && outlineWidth > 0 ? outlineWidth * node.Scale : 0f;
            var frame = new ScreenRect(node.Rect.x - grow, node.Rect.y - grow, node.Rect.width + 2 * grow, node.Rect.height + 2 * grow);
            float radius = cornerRadius * node.Scale + (cornerRadius > 0 ? grow : 0);
            if (shadowColor.a > 0 && shadowOffset != 0)
                AddRect(list, in node, frame with { y = frame.y - shadowOffset * node.Scale }, shadowColor with { a = shadowColor.a * fade }, radius);
            if (grow > 0) AddRect(list, in node, frame, outlineColor with { a = outlineColor.a * fade }, radius);
        }
        if (fill <= 0) return;
        ref var d = ref list.AddUI();
        d.Rect = fill >= 1 ? node.Rect : node.Rect with { width = node.Rect.width * fill };
        d.Color = c;
        d.Rotation = node.Rotation;
        d.Pivot = node.PivotPoint;
        if (sprite is not null)
        {
            d.Kind = UIDrawKind.Picture;
            d.Picture = sprite;
            d.PictureFill = fill;
        }
        else
        {
            d.Kind = UIDrawKind.Rect;
            d.Radius = cornerRadius * node.Scale;
        }
    }

    private static void AddRect(RenderList list, in UINode node, ScreenRect rect, Color color, float radius)
    {
        if (color.a <= 0) return;
        ref var d = ref list.AddUI();
        d.Kind = UIDrawKind.Rect;
        d.Rect = rect;
        d.Color = color;
        d.Radius = radius;
        d.Rotation = node.Rotation;
        d.Pivot = node.PivotPoint;
    }
}
