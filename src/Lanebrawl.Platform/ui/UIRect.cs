using System.Numerics;

namespace Lanebrawl.Platform;

/// <summary>
/// The layout rectangle of a UI object, in canvas units with the origin at the bottom-left:
/// anchors are fractions of the parent's rectangle, the pivot a fraction of this one.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Fills the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in canvas units, given the parent's.</summary>
    public (Vector2 min, Vector2 size) Resolve(Vector2 parentMin, Vector2 parentSize)
    {
        var aMin = parentMin + parentSize * anchorMin;
        var aMax = parentMin + parentSize * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var anchorRef = aMin + (aMax - aMin) * pivot;
        var min = anchorRef + anchoredPosition - size * pivot;
        return (min, size);
    }

    /// <summary>The rectangle in screen pixels (bottom-left origin), walking up to the canvas.</summary>
    public ScreenRect GetScreenRect()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return default;
        var (min, size) = ResolveFrom(transform, canvas);
        float s = canvas.scaleFactor;
        return new ScreenRect(min.X * s, min.Y * s, size.X * s, size.Y * s);
    }

    private static (Vector2 min, Vector2 size) ResolveFrom(Transform t, Canvas canvas)
    {
        if (t.gameObject == canvas.gameObject) return (Vector2.Zero, canvas.size);
        var parent = t.parent;
        var (pMin, pSize) = parent is null ? (Vector2.Zero, canvas.size) : ResolveFrom(parent, canvas);
        var rect = t.gameObject.GetComponent<UIRect>();
        return rect is null ? (pMin, pSize) : rect.Resolve(pMin, pSize);
    }
}
