using System.Numerics;

namespace Lanebrawl.Platform.UI;

public sealed partial class UISystem
{
    private readonly List<UILayoutGroup> _groups = new();
    private readonly List<UIScrollView> _scrollViews = new();
    private UILayoutGroup[] _order = new UILayoutGroup[16];
    private int[] _depths = new int[16];
    private IGlyphMetrics _glyphs = RoughGlyphs.Instance;
    private bool _layoutDirty = true;
    private bool _laying;
    private Vector2 _laidOutScreen;

    /// <summary>How many times the groups were laid out (a frame with nothing changed lays out none).</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>The character widths texts measure themselves with; the game sets those of its font, headless too.</summary>
    public IGlyphMetrics glyphMetrics
    {
        get => _glyphs;
        set
        {
            _glyphs = value ?? RoughGlyphs.Instance;
            _layoutDirty = true;
        }
    }

    /// <summary>The widths of the display face; the text face's when there is none.</summary>
    public IGlyphMetrics? displayGlyphMetrics
    {
        get => _display;
        set
        {
            _display = value;
            _layoutDirty = true;
        }
    }

    private IGlyphMetrics? _display;

    public IGlyphMetrics GlyphsFor(UIFont font) => font == UIFont.display && _display is not null ? _display : _glyphs;

    internal void Register(UILayoutGroup g)
    {
        _groups.Add(g);
        _layoutDirty = true;
    }

    internal void Unregister(UILayoutGroup g)
    {
        _groups.Remove(g);
        _layoutDirty = true;
    }

    internal void Register(UIScrollView s) => _scrollViews.Add(s);
    internal void Unregister(UIScrollView s) => _scrollViews.Remove(s);

    /// <summary>Asks for a layout before the next input or drawing.</summary>
    public void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>
    /// A rectangle, a text or a layout setting changed, or an object was shown or hidden: layout is due
    /// when it is a group, a group's child, or holds a group further down (whose room it sets).
    /// </summary>
    internal void RectChanged(Transform t)
    {
        if (_laying || _layoutDirty || _groups.Count == 0) return;
        if (t.gameObject.GetComponent<UILayoutGroup>() is not null || t.parent?.gameObject.GetComponent<UILayoutGroup>() is not null)
        {
            _layoutDirty = true;
            return;
        }
        for (int i = 0; i < _groups.Count; i++)
            for (var up = _groups[i].transform.parent; up is not null; up = up.parent)
                if (ReferenceEquals(up, t))
                {
                    _layoutDirty = true;
                    return;
                }
    }

    /// <summary>
    /// Lays out every active layout group, when something that affects layout changed since the last
    /// time (or the screen's size did): first the sizes the groups give their children across, parents
    /// before children; then sizes fitted to content and positions, children before parents, so a group
    /// sees its children's final sizes. Scroll views then keep their content in range.
    /// </summary>
    public void RebuildLayouts()
    {
        var screen = new Vector2(Screen.width, Screen.height);
        if (screen != _laidOutScreen)
        {
            _laidOutScreen = screen;
            _layoutDirty = true;
        }
        int n = _groups.Count;
        if (n > 0 && _layoutDirty)
        {
            _laying = true;
            try { LayOut(n); }
            finally { _laying = false; }
            LayoutPasses++;
        }
        _layoutDirty = false;
        for (int i = 0; i < _scrollViews.Count; i++) _scrollViews[i].Clamp();
    }

    private void LayOut(int n)
    {
        if (_order.Length < n)
        {
            _order = new UILayoutGroup[Math.Max(n, _order.Length * 2)];
            _depths = new int[_order.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var g = _groups[i];
            int d = 0;
            for (var t = g.transform.parent; t is not null; t = t.parent) d++;
            // Insertion sort by depth, shallow first.
            int j = i - 1;
            while (j >= 0 && _depths[j] > d)
            {
                _order[j + 1] = _order[j];
                _depths[j + 1] = _depths[j];
                j--;
            }
            _order[j + 1] = g;
            _depths[j + 1] = d;
        }
        for (int i = 0; i < n; i++) Guard(_order[i], static g => g.SizeChildrenAcross());
        for (int i = n - 1; i >= 0; i--) Guard(_order[i], static g => g.FitAndArrange());
        Array.Clear(_order, 0, n);
    }

    private static void Guard(UILayoutGroup g, Action<UILayoutGroup> step)
    {
        if (!g.isActiveAndEnabled) return;
        try { step(g); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Widths in the proportions of a bold sans-serif face, for a UI with no font file to read.</summary>
    private sealed class RoughGlyphs : IGlyphMetrics
    {
        public static readonly RoughGlyphs Instance = new();

        public float Advance(int codepoint, float fontSize) => fontSize * 0.55f;
    }
}
