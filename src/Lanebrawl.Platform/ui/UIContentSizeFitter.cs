/*
 * Rewrites a rect's sizeDelta so that its full size comes to the preferred size given to Fit, on
 * the axes set to PreferredSize.
 */
using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>Sizes a layout group's rect to what its children need (scroll content that grows with its rows).</summary>
public sealed class UIContentSizeFitter : Component
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    public FitMode horizontalFit;
    public FitMode verticalFit;

    internal void Fit(UIRect rect, Vector2 preferred)
    {
        if (!enabled || (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained)) return;
        var span = rect.anchorMax - rect.anchorMin;
        var parentSize = Vector2.Zero;
        // Only stretched anchors need the parent's size; unresolved, it stays zero and the
        // preferred size is written whole.
        if (span != Vector2.Zero && transform.parent is { } p && CanvasWalker.Resolve(p, out var node))
            parentSize = node.Size;
        var sd = rect.sizeDelta;
        // Preferred 500 with span 1 in a 300-wide parent gives 200.
        if (horizontalFit == FitMode.PreferredSize) sd.X = preferred.X - span.X * parentSize.X;
        if (verticalFit == FitMode.PreferredSize) sd.Y = preferred.Y - span.Y * parentSize.Y;
        rect.sizeDelta = sd;
    }
}
