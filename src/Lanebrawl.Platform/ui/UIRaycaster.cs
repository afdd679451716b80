using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// Which UI graphic, if any, lies under a screen point: the last drawn wins. Only graphics marked as
/// raycast targets count, and none under a canvas group that lets presses through or outside a mask.
/// </summary>
public static class UIRaycaster
{
    private struct HitVisitor : IUIVisitor
    {
        public Vector2 Point;
        public UIGraphic? Hit;

        public void Visit(UIGraphic graphic, in UINode node)
        {
            if (graphic.raycastTarget && node.BlocksRaycasts && node.Contains(Point)) Hit = graphic;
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
