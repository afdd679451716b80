namespace Lanebrawl.Platform.UI;

/// <summary>Something a canvas draws and a pointer can hit.</summary>
public abstract class UIGraphic : Component
{
    public Color color = Color.White;

    /// <summary>Blocks pointer presses from reaching what lies behind.</summary>
    public bool raycastTarget = true;

    /// <summary>A multiplier over the colour that controls set for their pressed and disabled looks.</summary>
    internal Color Tint = Color.White;

    /// <summary>Set by a control whose state colours are the faces themselves, not multipliers.</summary>
    internal bool TintReplaces;

    protected internal override void Awake()
    {
        if (GetComponent<UIRect>() is null) gameObject.AddComponent<UIRect>();
    }

    /// <summary>The colour drawn: own colour, times the control tint, times the groups' alpha above.</summary>
    internal Color DrawColor(in UINode node) => TintReplaces
        ? new(Tint.r, Tint.g, Tint.b, Tint.a * color.a * node.Alpha)
        : new(color.r * Tint.r, color.g * Tint.g, color.b * Tint.b, color.a * Tint.a * node.Alpha);

    internal abstract void Emit(RenderList list, in UINode node);
}
