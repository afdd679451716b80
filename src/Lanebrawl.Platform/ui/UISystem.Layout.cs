namespace Lanebrawl.Platform;

public sealed partial class UISystem
{
    private readonly List<UILayoutGroup> _groups = new();
    private readonly List<UIScrollView> _scrollViews = new();
    private UILayoutGroup[] _order = new UILayoutGroup[16];
    private int[] _depths = new int[16];

    internal void Register(UILayoutGroup g) => _groups.Add(g);
    internal void Unregister(UILayoutGroup g) => _groups.Remove(g);
    internal void Register(UIScrollView s) => _scrollViews.Add(s);
    internal void Unregister(UIScrollView s) => _scrollViews.Remove(s);

    /// <summary>
    /// Lays out every active layout group now: first the sizes the groups give their children
    /// across, parents before children; then sizes fitted to content and positions, children before
    /// parents, so a group sees its children's final sizes. Scroll views then keep their content in range.
    /// </summary>
    public void RebuildLayouts()
    {
        int n = _groups.Count;
        if (n > 0)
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
        for (int i = 0; i < _scrollViews.Count; i++) _scrollViews[i].Clamp();
    }

    private static void Guard(UILayoutGroup g, Action<UILayoutGroup> step)
    {
        if (!g.isActiveAndEnabled) return;
        try { step(g); }
        catch (Exception e) { Log.Exception(e); }
    }
}
