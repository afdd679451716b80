/*
 * Computes where each UI object lies on screen and hands its graphics to a visitor, parents before
 * children. Walk goes through the registry's canvases in list order: a root canvas starts from a
 * full-screen node, while an overriding nested canvas first gets its node from Resolve. WalkNode
 * and WalkFrom then recurse, and Apply turns a parent's node into the child's. Resolve uses the
 * same Apply from the root down, so a single lookup and a full walk agree on the layout.
 */
using System.Numerics;

namespace Lanebrawl.Platform.UI;

internal interface IUIVisitor
{
    void Visit(UIGraphic graphic, in UINode node);
}

/// <summary>
/// Walks every enabled canvas in drawing order (lowest sorting order first), resolving each object's
/// rectangle once. A canvas inside another is part of it, unless it overrides the sorting: then it is
/// drawn at its own place in the order, still laid out inside its parent.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>
    /// The visitor is a struct passed by reference, so calls need no boxing and whatever it gathers
    /// in Visit is still there for the caller afterwards.
    /// </summary>
    public static void Walk<TV>(RenderRegistry registry, ref TV visitor) where TV : struct, IUIVisitor
    {
        var canvases = registry.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            var parent = canvas.transform.parent;
            // A nested canvas that doesn't override sorting matches neither branch, because its
            // root's walk reaches it as an ordinary child.
            if (parent is null || FindCanvas(parent) is null)
            {
                var root = RootNode(canvas);
                WalkNode(canvas.transform, in root, ref visitor, isStart: true);
            }
            else if (canvas.overrideSorting && Resolve(canvas.transform, out var node))
            {
                // Resolve has already applied this canvas's own rect and transform; going through
                // WalkNode would apply them twice.
                WalkFrom(canvas.transform, in node, ref visitor);
            }
        }
    }

    /// <summary>The node of any UI object under a canvas, walking up its parents; false when it has no canvas.</summary>
    public static bool Resolve(Transform t, out UINode node)
    {
        var parent = t.parent;
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas is not null && (parent is null || FindCanvas(parent) is null))
        {
            node = RootNode(canvas);
            Apply(t.gameObject, ref node, isRoot: true, out _, out _);
            return true;
        }
        // Recurses up to the root canvas first, then applies each object's layout on the way back
        // down.
        if (parent is null || !Resolve(parent, out var p))
        {
            node = default;
            return false;
        }
        node = p;
        Apply(t.gameObject, ref node, isRoot: false, out _, out _);
        return true;
    }

    /// <summary>
    /// For a 1080x2400 screen and a 1080x1920 reference the scale is min(1, 1.25) = 1, so the root
    /// is 1080x2400 units.
    /// </summary>
    private static UINode RootNode(Canvas canvas)
    {
        var node = new UINode
        {
            Min = Vector2.Zero,
            Size = canvas.size,
            Pivot = new Vector2(0.5f, 0.5f),
            ToScreen = Matrix3x2.CreateScale(canvas.scaleFactor),
            Alpha = 1f,
            BlocksRaycasts = true,
        };
        return node;
    }

    private static void WalkNode<TV>(Transform t, in UINode parent, ref TV visitor, bool isStart) where TV : struct, IUIVisitor
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        // A copy, so changes made for this object don't leak into its siblings.
        var node = parent;
        Apply(go, ref node, isRoot: isStart, out var canvas, out _);
        // A disabled nested canvas hides its whole subtree. An overriding one is left out here
        // because Walk draws it from its own registry entry; without this it would be drawn twice.
        if (!isStart && canvas is not null && (!canvas.enabled || canvas.overrideSorting)) return;
        WalkFrom(t, in node, ref visitor);
    }

    /// <summary>Visits an object whose node is already resolved, then its children.</summary>
    private static void WalkFrom<TV>(Transform t, in UINode node, ref TV visitor) where TV : struct, IUIVisitor
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic g && g.enabled && !g.IsDestroyed) visitor.Visit(g, in node);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            WalkNode(children[i], in node, ref visitor, isStart: false);
    }

    /// <summary>Turns the parent's node into this object's: its rect, scale and turn, group and mask.</summary>
    private static void Apply(GameObject go, ref UINode node, bool isRoot, out Canvas? canvas, out UIRect? rect)
    {
        canvas = null;
        rect = null;
        UICanvasGroup? group = null;
        bool mask = false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIRect r when rect is null && !r.IsDestroyed: rect = r; break;
                case UICanvasGroup g when group is null && g.enabled && !g.IsDestroyed: group = g; break;
                case UIRectMask m when m.enabled && !m.IsDestroyed: mask = true; break;
                case Canvas c when canvas is null && !c.IsDestroyed: canvas = c; break;
            }
        }
        // A root canvas ignores its own rect and transform, since RootNode already covers the
        // screen, but its group and mask still count.
        if (!isRoot)
        {
            if (rect is not null)
            {
                (node.Min, node.Size) = rect.Resolve(node.Min, node.Size);
                node.Pivot = rect.pivot;
            }
            var t = go.transform;
            var scale = t.localScale;
            var q = t.localRotation;
            bool turned = q.X != 0f || q.Y != 0f || q.Z != 0f;
            if (scale.X != 1f || scale.Y != 1f || turned)
            {
                // Scale and turn happen about the pivot. With Min (100, 50), Size (200, 100) and
                // Pivot (0.5, 0.5), p is (200, 100); at scale 2 the corner (100, 50) moves to (0,
                // 0).
                var p = node.Min + node.Size * node.Pivot;
                var local = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(scale.X, scale.Y);
                if (turned)
                {
                    // Reduces a 3D rotation to a flat angle, that of the turned X axis in the XY
                    // plane: 90 degrees about Z gives (0, 1, 0) and so pi/2.
                    var axis = Vector3.Transform(Vector3.UnitX, q);
                    local *= Matrix3x2.CreateRotation(MathF.Atan2(axis.Y, axis.X));
                }
                local *= Matrix3x2.CreateTranslation(p);
                // Row-vector order: the left matrix acts first, so the local change precedes the
                // parent's mapping to the screen.
                node.ToScreen = local * node.ToScreen;
            }
        }
        // Must follow the last change to the rect and matrix, and precede the reading of Bounds
        // below.
        node.Finish();
        if (group is not null)
        {
            // Alphas multiply down the tree: 0.5 inside 0.5 gives 0.25. Raycast blocking can only
            // be switched off, so a nested group can't restore it.
            node.Alpha *= group.alpha;
            if (!group.blocksRaycasts) node.BlocksRaycasts = false;
        }
        if (mask)
        {
            var clip = node.Bounds;
            // Nested masks only narrow the clip. It also applies to the masking object's own
            // graphics, which are visited with this node.
            node.Clip = node.Clipped ? Intersect(node.Clip, clip) : clip;
            node.Clipped = true;
        }
    }

    /// <summary>
    /// Starts at t itself and counts disabled canvases too, so a canvas under a disabled one is
    /// still nested.
    /// </summary>
    internal static Canvas? FindCanvas(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.IsDestroyed) return c;
        }
        return null;
    }

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        // Rects that don't meet give a negative extent, held at 0: spans 0 to 10 and 20 to 30 give
        // width 0, not -10.
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
