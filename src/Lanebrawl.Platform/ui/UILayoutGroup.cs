using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// Places its active children inside its rectangle with spacing and padding; they are anchored to the
/// group's top-left corner from then on. Each child keeps its own size (its size delta), or with
/// <see cref="controlChildSize"/> takes its preferred size: a text's measured size, a nested group's
/// content, a <see cref="UILayoutElement"/>'s. With <see cref="stretchChildren"/> the children of a
/// stacking group also fill its inside across. Layout runs only after something that affects it
/// changed (see <see cref="UISystem.RebuildLayouts"/>), or at once with <see cref="RebuildNow"/>.
/// </summary>
public abstract class UILayoutGroup : Component
{
    public UIPadding padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool stretchChildren;
    public bool controlChildSize;

    /// <summary>The size the children need, padding included (canvas units), as of the last layout.</summary>
    public Vector2 preferredSize { get; private protected set; }

    protected internal override void OnEnable() => gameObject.world.UI.Register(this);

    protected internal override void OnDisable() => gameObject.world.UI.Unregister(this);

    /// <summary>Lays out every group now, so positions and sizes can be read in the same frame.</summary>
    public void RebuildNow()
    {
        gameObject.world.UI.MarkLayoutDirty();
        gameObject.world.UI.RebuildLayouts();
    }

    /// <summary>Says that a setting of this group changed (padding, spacing and the like are plain fields).</summary>
    public void MarkDirty() => gameObject.world.UI.MarkLayoutDirty();

    /// <summary>Parents first: sizes given to the children across (stretching).</summary>
    internal virtual void SizeChildrenAcross() { }

    /// <summary>Children first: children sized, own size fitted, children placed.</summary>
    internal void FitAndArrange()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        if (controlChildSize)
        {
            var ui = gameObject.world.UI;
            foreach (var r in LaidOut()) SizeChild(r, PreferredSizeOf(r, ui));
        }
        var (_, before) = rect.GetCanvasRect();
        preferredSize = Measure(before);
        GetComponent<UIContentSizeFitter>()?.Fit(rect, preferredSize);
        var (_, size) = rect.GetCanvasRect();
        Arrange(size);
    }

    /// <summary>Sets a child to its preferred size; a stacking group that stretches keeps the width it gave across.</summary>
    private protected virtual void SizeChild(UIRect child, Vector2 preferred) => child.sizeDelta = preferred;

    private protected abstract Vector2 Measure(Vector2 ownSize);

    private protected abstract void Arrange(Vector2 size);

    /// <summary>The size a child asks for: its element's override over a nested group's content, a text's measure or its own size.</summary>
    public static Vector2 PreferredSizeOf(UIRect r, UISystem ui)
    {
        var go = r.gameObject;
        Vector2 s = r.sizeDelta;
        if (go.GetComponent<UILayoutGroup>() is { isActiveAndEnabled: true } group) s = group.preferredSize;
        else if (go.GetComponent<UIText>() is { } text) s = text.GetPreferredSize(ui.GlyphsFor(text.font));
        return go.GetComponent<UILayoutElement>() is { enabled: true } element ? element.Apply(s) : s;
    }

    /// <summary>Places a child's top-left corner at (x, y) from the group's top-left, y downward.</summary>
    private protected static void Place(UIRect r, float x, float y)
    {
        r.anchorMin = r.anchorMax = new Vector2(0, 1);
        var s = r.sizeDelta;
        r.anchoredPosition = new Vector2(x + s.X * r.pivot.X, -(y + s.Y * (1f - r.pivot.Y)));
    }

    private protected static float Fraction(int third) => third * 0.5f;

    private protected ChildRects LaidOut() => new(transform);

    /// <summary>The rects of the active children, in order, without allocating.</summary>
    private protected readonly struct ChildRects(Transform parent)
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
