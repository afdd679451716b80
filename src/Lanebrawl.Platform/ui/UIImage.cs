namespace Lanebrawl.Platform;

/// <summary>A picture, or without one a filled rectangle with optional rounded corners (canvas units), tinted by its colour.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? sprite;

    /// <summary>Corner rounding of the plain rectangle; a picture brings its own shape.</summary>
    public float cornerRadius;

    /// <summary>Fraction shown from the left, for bars.</summary>
    public float fillAmount = 1f;

    internal override void Emit(RenderList list, in UINode node)
    {
        var c = DrawColor(in node);
        if (c.a <= 0 || fillAmount <= 0) return;
        float fill = Math.Clamp(fillAmount, 0f, 1f);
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
}
