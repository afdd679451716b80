namespace Lanebrawl.Platform;

/// <summary>A filled rectangle, optionally with rounded corners (canvas units).</summary>
public sealed class UIImage : UIGraphic
{
    public float cornerRadius;

    /// <summary>Fraction shown from the left, for bars.</summary>
    public float fillAmount = 1f;

    internal override void Emit(RenderList list, in UINode node)
    {
        var c = DrawColor(in node);
        if (c.a <= 0 || fillAmount <= 0) return;
        ref var d = ref list.AddUI();
        d.Kind = UIDrawKind.Rect;
        d.Rect = fillAmount >= 1 ? node.Rect : node.Rect with { width = node.Rect.width * Math.Clamp(fillAmount, 0f, 1f) };
        d.Color = c;
        d.Radius = cornerRadius * node.Scale;
        d.Rotation = node.Rotation;
        d.Pivot = node.PivotPoint;
    }
}
