using System.Numerics;

namespace Lanebrawl;

/// <summary>
/// A shape on the icon's 100 x 100 drawing board (y down) as a signed distance: negative inside, in board
/// units. Exact distances keep the edges sharp and the outlines even at any size.
/// </summary>
internal delegate float Shape(Vector2 p);

internal static class Shapes
{
    public static Shape Circle(float x, float y, float r) => p => Vector2.Distance(p, new Vector2(x, y)) - r;

    /// <summary>A box from (x0, y0) to (x1, y1) with corners rounded by <paramref name="r"/>.</summary>
    public static Shape Box(float x0, float y0, float x1, float y1, float r = 0f)
    {
        var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var h = new Vector2((x1 - x0) / 2 - r, (y1 - y0) / 2 - r);
        return p =>
        {
            var q = Vector2.Abs(p - c) - h;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        };
    }

    /// <summary>A stroke from a to b of half width r, round at both ends.</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        float len2 = MathF.Max(ba.LengthSquared(), 1e-6f);
        return p =>
        {
            var pa = p - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
            return (pa - ba * h).Length() - r;
        };
    }

    /// <summary>A stroke along the points, of half width r.</summary>
    public static Shape Polyline(float r, params float[] xy)
    {
        var parts = new List<Shape>();
        for (int i = 0; i + 3 < xy.Length; i += 2) parts.Add(Segment(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], r));
        return Union([.. parts]);
    }

    /// <summary>A polygon through the points (x, y, x, y, ...), any winding, rounded outward by r.</summary>
    public static Shape Polygon(float r, params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                    inside = !inside;
            }
            return (inside ? -MathF.Sqrt(d) : MathF.Sqrt(d)) - r;
        };
    }

    /// <summary>A star of <paramref name="points"/> tips about (x, y), the first tip straight up.</summary>
    public static Shape Star(float x, float y, float outer, float inner, int points, float r)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float rad = (i & 1) == 0 ? outer : inner;
            xy[2 * i] = x + MathF.Cos(a) * rad;
            xy[2 * i + 1] = y + MathF.Sin(a) * rad;
        }
        return Polygon(r, xy);
    }

    /// <summary>A ring about (x, y) of radius r and half width w.</summary>
    public static Shape Ring(float x, float y, float r, float w) => p => MathF.Abs(Vector2.Distance(p, new Vector2(x, y)) - r) - w;

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Shape Minus(this Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    public static Shape And(this Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    /// <summary>The half of the board where y is below (greater than) the line's height at x: for lower shades.</summary>
    public static Shape Below(float y) => p => y - p.Y;

    public static Shape Above(float y) => p => p.Y - y;

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on the board) about (x, y).</summary>
    public static Shape Turned(this Shape s, float degrees, float x = 50, float y = 50)
    {
        float a = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var c = new Vector2(x, y);
        return p =>
        {
            var q = p - c;
            return s(c + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos));
        };
    }

    public static Shape Moved(this Shape s, float dx, float dy) => p => s(p - new Vector2(dx, dy));

    public static Shape Grown(this Shape s, float by) => p => s(p) - by;

    /// <summary>The classic heart about (x, y), of height about 2 x size.</summary>
    public static Shape Heart(float x, float y, float size) => p =>
    {
        // Mirrored across the middle, then the two lobes and the point.
        var q = new Vector2(MathF.Abs(p.X - x), y - p.Y) / size + new Vector2(0f, 0.6f);
        if (q.Y + q.X > 1f) return (Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f) * size;
        float a = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
        float m = 0.5f * MathF.Max(q.X + q.Y, 0f);
        float b = Vector2.DistanceSquared(q, new Vector2(m, m));
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y) * size;
    };
}
