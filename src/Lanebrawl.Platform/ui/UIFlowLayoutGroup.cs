using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// Lines its children up from the left and wraps them into rows: a new row starts when the next child
/// would pass the group's inside width, or, with <see cref="constraintCount"/> above 0, after that many
/// children (a grid of tiles, "three to a row"). A row is as tall as its tallest child; each row is
/// placed across by the alignment, and the rows together along it.
/// </summary>
public sealed class UIFlowLayoutGroup : UILayoutGroup
{
    /// <summary>Space between rows; <see cref="UILayoutGroup.spacing"/> is the space between children of a row.</summary>
    public float rowSpacing;

    /// <summary>Children per row; 0 wraps by width.</summary>
    public int constraintCount;

    private protected override Vector2 Measure(Vector2 ownSize)
    {
        float inner = ownSize.X - padding.horizontal;
        float widest = 0, height = 0, rowWidth = 0, rowHeight = 0;
        int inRow = 0, rows = 0;
        foreach (var r in LaidOut())
        {
            var s = r.sizeDelta;
            if (inRow > 0 && Breaks(inRow, rowWidth + spacing + s.X, inner))
            {
                widest = MathF.Max(widest, rowWidth);
                height += rowHeight;
                rows++;
                rowWidth = rowHeight = 0;
                inRow = 0;
            }
            rowWidth += (inRow > 0 ? spacing : 0) + s.X;
            rowHeight = MathF.Max(rowHeight, s.Y);
            inRow++;
        }
        if (inRow > 0)
        {
            widest = MathF.Max(widest, rowWidth);
            height += rowHeight;
            rows++;
        }
        if (rows > 1) height += rowSpacing * (rows - 1);
        return new Vector2(widest + padding.horizontal, height + padding.vertical);
    }

    private bool Breaks(int inRow, float widthWithNext, float inner) =>
        constraintCount > 0 ? inRow >= constraintCount : widthWithNext > inner + 0.01f;

    private protected override void Arrange(Vector2 size)
    {
        int row = (int)childAlignment / 3, col = (int)childAlignment % 3;
        float inner = size.X - padding.horizontal;
        float y = padding.top + MathF.Max(0f, size.Y - preferredSize.Y) * Fraction(row);
        var children = transform.Children;
        int i = 0;
        while (true)
        {
            // One row: find where it ends and how wide and tall it is, then place it.
            int start = i, inRow = 0;
            float rowWidth = 0, rowHeight = 0;
            for (; i < children.Count; i++)
            {
                var r = Child(children[i]);
                if (r is null) continue;
                var s = r.sizeDelta;
                if (inRow > 0 && Breaks(inRow, rowWidth + spacing + s.X, inner)) break;
                rowWidth += (inRow > 0 ? spacing : 0) + s.X;
                rowHeight = MathF.Max(rowHeight, s.Y);
                inRow++;
            }
            if (inRow == 0) break;
            float x = padding.left + MathF.Max(0f, inner - rowWidth) * Fraction(col);
            for (int j = start; j < i; j++)
            {
                var r = Child(children[j]);
                if (r is null) continue;
                var s = r.sizeDelta;
                Place(r, x, y + (rowHeight - s.Y) * Fraction(row));
                x += s.X + spacing;
            }
            y += rowHeight + rowSpacing;
        }
    }

    private static UIRect? Child(Transform t) => t.gameObject.activeSelf ? t.gameObject.GetComponent<UIRect>() : null;
}
