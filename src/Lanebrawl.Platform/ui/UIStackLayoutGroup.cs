using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>A group that puts its children one after another along one axis.</summary>
public abstract class UIStackLayoutGroup : UILayoutGroup
{
    /// <summary>The main axis: 1 (y) for a vertical group, 0 (x) for a horizontal one.</summary>
    private protected abstract int Axis { get; }

    internal override void SizeChildrenAcross()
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

    private protected override void SizeChild(UIRect child, Vector2 preferred)
    {
        if (stretchChildren)
        {
            // Across, the child keeps the size the stretch gave it.
            if (Axis == 1) preferred.X = child.sizeDelta.X;
            else preferred.Y = child.sizeDelta.Y;
        }
        child.sizeDelta = preferred;
    }

    private protected override Vector2 Measure(Vector2 ownSize)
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

    private protected override void Arrange(Vector2 size)
    {
        int axis = Axis;
        int row = (int)childAlignment / 3, col = (int)childAlignment % 3;
        // Left over along the main axis moves the whole run by the alignment; across, each child on its own.
        float mainFree = axis == 1 ? size.Y - preferredSize.Y : size.X - preferredSize.X;
        float along = (axis == 1 ? padding.top : padding.left) + MathF.Max(0f, mainFree) * Fraction(axis == 1 ? row : col);
        float innerAcross = axis == 1 ? size.X - padding.horizontal : size.Y - padding.vertical;
        foreach (var r in LaidOut())
        {
            var s = r.sizeDelta;
            float across = Fraction(axis == 1 ? col : row) * (innerAcross - (axis == 1 ? s.X : s.Y));
            float x = axis == 1 ? padding.left + across : along;
            float y = axis == 1 ? along : padding.top + across;
            Place(r, x, y);
            along += (axis == 1 ? s.Y : s.X) + spacing;
        }
    }
}
