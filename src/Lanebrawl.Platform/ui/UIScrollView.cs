using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// A viewport onto a larger content rect, moved by dragging and by the mouse wheel and always kept
/// in range: the content never leaves a gap inside the viewport, and content smaller than the viewport
/// sits at its top (or left). The viewport should carry a <see cref="UIRectMask"/> to clip the content
/// and a raycast-target graphic so drags between rows still reach the view.
/// Normalised positions: vertical 1 is the top, 0 the bottom; horizontal 0 is the left, 1 the right.
/// </summary>
public sealed class UIScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UIRect? content;

    /// <summary>The visible window; the scroll view's own rect when not set.</summary>
    public UIRect? viewport;

    public bool horizontal;
    public bool vertical = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    public bool isDragging { get; private set; }

    [NotCopied]
    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    [NotCopied]
    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    protected internal override void Awake() => viewport ??= GetComponent<UIRect>();

    protected internal override void OnEnable() => gameObject.world.UI.Register(this);

    protected internal override void OnDisable()
    {
        gameObject.world.UI.Unregister(this);
        isDragging = false;
    }

    public void OnBeginDrag(PointerEventData eventData) => isDragging = true;

    public void OnDrag(PointerEventData eventData)
    {
        var view = viewport;
        if (view is null) return;
        Move(eventData.delta / MathF.Max(1e-4f, view.pixelsPerUnit));
    }

    public void OnEndDrag(PointerEventData eventData) => isDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.scrollDelta;
        // Turning the wheel up shows what lies above; a sideways-only view takes the wheel sideways.
        var move = vertical ? new Vector2(d.X, -d.Y) : new Vector2(MathF.Abs(d.Y) > MathF.Abs(d.X) ? d.Y : d.X, 0);
        Move(move * scrollSensitivity);
    }

    /// <summary>Moves the content by canvas units along the axes that scroll, then keeps it in range.</summary>
    public void Move(Vector2 delta)
    {
        if (content is null) return;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        content.anchoredPosition += delta;
        Clamp();
    }

    internal void Clamp()
    {
        if (content is null || viewport is null || !isActiveAndEnabled) return;
        var (vMin, vSize) = viewport.GetCanvasRect();
        var (cMin, cSize) = content.GetCanvasRect();
        var offset = Vector2.Zero;
        if (vertical) offset.Y = ClampAxis(cMin.Y, cSize.Y, vMin.Y, vSize.Y, startHigh: true);
        if (horizontal) offset.X = ClampAxis(cMin.X, cSize.X, vMin.X, vSize.X, startHigh: false);
        if (offset != Vector2.Zero) content.anchoredPosition += offset;
    }

    private static float ClampAxis(float cMin, float cSize, float vMin, float vSize, bool startHigh)
    {
        if (cSize <= vSize) return startHigh ? vMin + vSize - (cMin + cSize) : vMin - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMin + cSize < vMin + vSize) return vMin + vSize - (cMin + cSize);
        return 0f;
    }

    private float Normalized(int axis)
    {
        if (content is null || viewport is null) return axis == 1 ? 1f : 0f;
        var (vMin, vSize) = viewport.GetCanvasRect();
        var (cMin, cSize) = content.GetCanvasRect();
        float room = vSize[axis] - cSize[axis];
        if (room >= 0f) return axis == 1 ? 1f : 0f;
        return Math.Clamp((cMin[axis] - vMin[axis]) / room, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || viewport is null) return;
        var (vMin, vSize) = viewport.GetCanvasRect();
        var (cMin, cSize) = content.GetCanvasRect();
        float room = vSize[axis] - cSize[axis];
        if (room >= 0f) return;
        float target = vMin[axis] + room * Math.Clamp(value, 0f, 1f);
        var p = content.anchoredPosition;
        p[axis] += target - cMin[axis];
        content.anchoredPosition = p;
    }
}
