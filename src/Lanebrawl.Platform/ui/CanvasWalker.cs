using System.Numerics;

namespace Lanebrawl.Platform;

internal interface IUIVisitor
{
    void Visit(UIGraphic graphic, ScreenRect rect, float scale);
}

/// <summary>Walks every enabled canvas in drawing order, resolving each object's rectangle once.</summary>
internal static class CanvasWalker
{
    public static void Walk<TV>(RenderRegistry registry, ref TV visitor) where TV : struct, IUIVisitor
    {
        foreach (var canvas in registry.Canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            float s = canvas.scaleFactor;
            WalkNode(canvas.transform, Vector2.Zero, canvas.size, s, ref visitor, isCanvas: true);
        }
    }

    private static void WalkNode<TV>(Transform t, Vector2 pMin, Vector2 pSize, float scale, ref TV visitor, bool isCanvas)
        where TV : struct, IUIVisitor
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var min = pMin;
        var size = pSize;
        var comps = go.ComponentList;
        if (!isCanvas)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIRect r) { (min, size) = r.Resolve(pMin, pSize); break; }
        }
        var rect = new ScreenRect(min.X * scale, min.Y * scale, size.X * scale, size.Y * scale);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic g && g.enabled && !g.IsDestroyed) visitor.Visit(g, rect, scale);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            WalkNode(children[i], min, size, scale, ref visitor, isCanvas: false);
    }
}

/// <summary>Which UI graphic, if any, lies under a screen point: the last drawn wins.</summary>
public static class UIRaycaster
{
    private struct HitVisitor : IUIVisitor
    {
        public Vector2 Point;
        public UIGraphic? Hit;

        public void Visit(UIGraphic graphic, ScreenRect rect, float scale)
        {
            if (graphic.raycastTarget && rect.Contains(Point)) Hit = graphic;
        }
    }

    public static UIGraphic? Raycast(World world, Vector2 screenPoint)
    {
        var v = new HitVisitor { Point = screenPoint };
        CanvasWalker.Walk(world.Rendering, ref v);
        return v.Hit;
    }

    /// <summary>True when the pointer would land on a UI element.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => Raycast(World.Current, screenPoint) is not null;
}
