using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// The layout rectangle of a UI object, in canvas units with the origin at the bottom-left:
/// anchors are fractions of the parent's rectangle, the pivot a fraction of this one. The object's
/// transform scales and turns the rectangle (and its children) about the pivot; the transform's
/// position plays no part in UI layout.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        if (Owner is { } go) go.world.UI.RectChanged(go.transform);
    }

    // Showing or hiding a child changes what its group lays out.
    protected internal override void OnEnable() => gameObject.world.UI.RectChanged(transform);

    protected internal override void OnDisable() => gameObject.world.UI.RectChanged(transform);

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

    /// <summary>The rectangle in screen pixels (bottom-left origin), walking up to the canvas; empty off a canvas.</summary>
    public ScreenRect GetScreenRect() => CanvasWalker.Resolve(transform, out var node) ? node.Bounds : default;

    /// <summary>The rectangle in canvas units, as its canvas lays it out (scales and turns aside).</summary>
    public (Vector2 min, Vector2 size) GetCanvasRect() =>
        CanvasWalker.Resolve(transform, out var node) ? (node.Min, node.Size) : (Vector2.Zero, sizeDelta);

    /// <summary>
    /// The pivot's place on screen, in pixels from the bottom-left corner (where the pointer is read).
    /// Setting it moves the anchored position; off a canvas it reads zero and cannot be set.
    /// </summary>
    [NotCopied]
    public Vector2 position
    {
        get => CanvasWalker.Resolve(transform, out var node) ? node.PivotPoint : Vector2.Zero;
        set
        {
            var parent = transform.parent;
            if (parent is null || !CanvasWalker.Resolve(parent, out var p)) return;
            if (!Matrix3x2.Invert(p.ToScreen, out var toCanvas)) return;
            var (min, size) = Resolve(p.Min, p.Size);
            var target = Vector2.Transform(value, toCanvas);
            anchoredPosition += target - (min + size * pivot);
        }
    }

    /// <summary>Pixels of screen per canvas unit here, the canvas's scale times every scale above.</summary>
    public float pixelsPerUnit => CanvasWalker.Resolve(transform, out var node) ? node.Scale : 1f;
}
