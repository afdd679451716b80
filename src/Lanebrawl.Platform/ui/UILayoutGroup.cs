using System.Numerics;

namespace Lanebrawl.Platform;

/// <summary>
/// Places its active children one after another with spacing and padding, each at its own size
/// (its size delta); they are anchored to the group's top-left corner from then on. With
/// <see cref="stretchChildren"/> they also fill the group's inside across. Laid out every frame before
/// input and before drawing, or at once with <see cref="RebuildNow"/>.
/// </summary>
public abstract class UILayoutGroup : Component
{
    public UIPadding padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool stretchChildren;

    /// <summary>The size the children need, padding included (canvas units), as of the last layout.</summary>
    public Vector2 preferredSize { get; private set; }

    /// <summary>The main axis: 1 (y) for a vertical group, 0 (x) for a horizontal one.</summary>
    private protected abstract int Axis { get; }

    protected internal override void OnEnable() => gameObject.world.UI.Register(this);

    protected internal override void OnDisable() => gameObject.world.UI.Unregister(this);

    /// <summary>Lays out every group now, so positions and sizes can be read in the same frame.</summary>
    public void RebuildNow() => gameObject.world.UI.RebuildLayouts();

    internal void SizeChildrenAcross()
    {
        if (!stretchChildren) return;
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        var (_, size) = rect.GetCanvasRect();
        int cross = 1 - Axis;
        float inner = cross == 0 ? size.X - padding.horizontal : size.Y - padding.vertical;
        foreach (var r in LaidOut())
        {
            var sd = r.sizeDelta;
            if (cross == 0) sd.X = inner;
            else sd.Y = inner;
            r.sizeDelta = sd;
        }
    }

    internal void FitAndArrange()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        preferredSize = Measure();
        GetComponent<UIContentSizeFitter>()?.Fit(rect, preferredSize);
        var (_, size) = rect.GetCanvasRect();
        int axis = Axis;
        int row = (int)childAlignment / 3, col = (int)childAlignment % 3;
        // Left over along the main axis moves the whole run by the alignment; across, each child on its own.
        float mainFree = axis == 1 ? size.Y - preferredSize.Y : size.X - preferredSize.X;
        float along = (axis == 1 ? padding.top : padding.left) + MathF.Max(0f, mainFree) * Fraction(axis == 1 ? row : col);
        float innerAcross = axis == 1 ? size.X - padding.horizontal : size.Y - padding.vertical;
        foreach (var r in LaidOut())
        {
            r.anchorMin = r.anchorMax = new Vector2(0, 1);
            var s = r.sizeDelta;
            float across = Fraction(axis == 1 ? col : row) * (innerAcross - (axis == 1 ? s.X : s.Y));
            // Offsets from the top-left corner to the child's top-left corner, y downward.
            float x = axis == 1 ? padding.left + across : along;
            float y = axis == 1 ? along : padding.top + across;
            r.anchoredPosition = new Vector2(x + s.X * r.pivot.X, -(y + s.Y * (1f - r.pivot.Y)));
            along += (axis == 1 ? s.Y : s.X) + spacing;
        }
    }

    private Vector2 Measure()
    {
        float main = 0, cross = 0;
        int n = 0;
        foreach (var r in LaidOut())
        {
            var s = r.sizeDelta;
            main += Axis == 1 ? s.Y : s.X;
            cross = MathF.Max(cross, Axis == 1 ? s.X : s.Y);
            n++;
        }
        if (n > 1) main += spacing * (n - 1);
        return Axis == 1
            ? new Vector2(cross + padding.horizontal, main + padding.vertical)
            : new Vector2(main + padding.horizontal, cross + padding.vertical);
    }

    private static float Fraction(int third) => third * 0.5f;

    private ChildRects LaidOut() => new(transform);

    /// <summary>The rects of the active children, in order, without allocating.</summary>
    private readonly struct ChildRects(Transform parent)
    {
        public Enumerator GetEnumerator() => new(parent);

        public struct Enumerator(Transform parent)
        {
            private int _i = -1;

            public UIRect Current { get; private set; } = null!;

            public bool MoveNext()
            {
                var children = parent.Children;
                while (++_i < children.Count)
                {
                    var go = children[_i].gameObject;
                    if (!go.activeSelf) continue;
                    var r = go.GetComponent<UIRect>();
                    if (r is null) continue;
                    Current = r;
                    return true;
                }
                return false;
            }
        }
    }
}
