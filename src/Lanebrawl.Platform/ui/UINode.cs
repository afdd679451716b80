using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// One UI object as the canvas walk sees it: its layout rectangle in canvas units, the mapping of
/// those units to screen pixels (its own and its parents' scale and turn included), and what its
/// parents' groups and masks do to it.
/// </summary>
public struct UINode
{
    /// <summary>Layout rectangle in canvas units, bottom-left origin.</summary>
    public Vector2 Min;
    public Vector2 Size;
    public Vector2 Pivot;

    /// <summary>Canvas units to screen pixels for this object and its children.</summary>
    public Matrix3x2 ToScreen;

    /// <summary>The rectangle on screen before turning: scaled, placed so its pivot lands where it should.</summary>
    public ScreenRect Rect;

    /// <summary>Screen pixels per canvas unit (vertically).</summary>
    public float Scale;

    /// <summary>Degrees, counter-clockwise on screen, about <see cref="PivotPoint"/>.</summary>
    public float Rotation;
    public Vector2 PivotPoint;

    /// <summary>The product of the canvas groups above.</summary>
    public float Alpha;
    public bool BlocksRaycasts;

    /// <summary>Set inside a mask: only this screen rectangle shows and takes presses.</summary>
    public bool Clipped;
    public ScreenRect Clip;

    internal void Finish()
    {
        var pivotPoint = Min + Size * Pivot;
        PivotPoint = Vector2.Transform(pivotPoint, ToScreen);
        float ax = MathF.Sqrt(ToScreen.M11 * ToScreen.M11 + ToScreen.M12 * ToScreen.M12);
        float ay = MathF.Sqrt(ToScreen.M21 * ToScreen.M21 + ToScreen.M22 * ToScreen.M22);
        float w = Size.X * ax, h = Size.Y * ay;
        Rect = new ScreenRect(PivotPoint.X - w * Pivot.X, PivotPoint.Y - h * Pivot.Y, w, h);
        Scale = ay;
        // A half turn snaps to M12 == 0 as well: only M11 tells it from no turn.
        Rotation = ToScreen.M12 == 0f && ToScreen.M11 >= 0f ? 0f : MathF.Atan2(ToScreen.M12, ToScreen.M11) * Rotations.Rad2Deg;
    }

    /// <summary>The screen rectangle that holds the object, turned or not.</summary>
    public readonly ScreenRect Bounds
    {
        get
        {
            if (Rotation == 0f) return Rect;
            var a = Vector2.Transform(Min, ToScreen);
            var b = Vector2.Transform(Min + new Vector2(Size.X, 0), ToScreen);
            var c = Vector2.Transform(Min + Size, ToScreen);
            var d = Vector2.Transform(Min + new Vector2(0, Size.Y), ToScreen);
            var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }

    /// <summary>Whether a screen point falls on the object's rectangle (and inside its mask).</summary>
    public readonly bool Contains(Vector2 screenPoint)
    {
        // Scaled to nothing (a hidden panel), it covers no point at all.
        if (Rect.width <= 0f || Rect.height <= 0f) return false;
        if (Clipped && !Clip.Contains(screenPoint)) return false;
        if (Rotation == 0f) return Rect.Contains(screenPoint);
        if (!Matrix3x2.Invert(ToScreen, out var inverse)) return false;
        var p = Vector2.Transform(screenPoint, inverse);
        return p.X >= Min.X && p.X <= Min.X + Size.X && p.Y >= Min.Y && p.Y <= Min.Y + Size.Y;
    }
}
