/*
 * Walks the pieces in order, carrying a position and a heading from the end of one to the start of
 * the next. A piece adds the points after its start, since that start is already in the list. Only
 * turns change the heading and only rises change the height. A piece that breaks a rule stops the
 * walk with the exception the caller's error function builds from its index.
 */
using System.Numerics;

namespace Lanebrawl;

/// <summary>
/// Turns a road's pieces into the control points of its path. Points lie close enough together on
/// turns and rises that the smooth path through them keeps the pieces' shape.
/// </summary>
internal static class PathShape
{
    /// <summary>
    /// These are upper limits: point counts are rounded up, so a 45 m straight gets 3 points 15 m
    /// apart.
    /// </summary>
    private const float StraightStep = 20f;
    private const float TurnStepDegrees = 15f;
    private const float RiseStep = 5f;

    public static List<Vector3> ControlPoints(IReadOnlyList<PathPiece> pieces, Func<int, string, Exception> error)
    {
        var points = new List<Vector3> { Vector3.Zero };
        var at = Vector3.Zero;
        float heading = 0f; // radians from straight ahead (+z), right (+x) positive
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            int kinds = (p.Straight is null ? 0 : 1) + (p.Turn is null ? 0 : 1) + (p.Rise is null ? 0 : 1);
            if (kinds != 1) throw error(i, "give exactly one of straight, turn and rise");
            if (p.Straight is { } length)
            {
                // Written as a negated comparison so that NaN is refused too.
                if (!(length > 0)) throw error(i, $"straight: must be above 0, found {length}");
                int n = (int)MathF.Ceiling(length / StraightStep);
                var start = at;
                for (int k = 1; k <= n; k++)
                {
                    at = start + Ahead(heading) * (length * k / n);
                    points.Add(at);
                }
            }
            else if (p.Turn is { } degrees)
            {
                if (degrees == 0 || MathF.Abs(degrees) > 180) throw error(i, $"turn: must be between -180 and 180 degrees and not 0, found {degrees}");
                if (!(p.Radius >= 8)) throw error(i, $"radius: must be at least 8 metres, found {p.Radius}");
                int n = (int)MathF.Ceiling(MathF.Abs(degrees) / TurnStepDegrees);
                float side = MathF.Sign(degrees);
                // The arc's centre lies on the side the road turns to.
                var centre = at + Right(heading) * (side * p.Radius);
                float h0 = heading;
                for (int k = 1; k <= n; k++)
                {
                    float h = h0 + degrees * MathF.PI / 180f * k / n;
                    // From the origin at heading 0, a 90 degree turn of radius 10 has its centre
                    // at (10, 0, 0) and ends at (10, 0, 10).
                    at = centre - Right(h) * (side * p.Radius);
                    at.Y = centre.Y;
                    points.Add(at);
                }
                heading = h0 + degrees * MathF.PI / 180f;
            }
            else if (p.Rise is { } height)
            {
                if (!(p.Over >= 10)) throw error(i, $"over: must be at least 10 metres, found {p.Over}");
                int n = (int)MathF.Ceiling(p.Over / RiseStep);
                var start = at;
                for (int k = 1; k <= n; k++)
                {
                    float t = (float)k / n;
                    at = start + Ahead(heading) * (p.Over * t);
                    // Smoothstep has no slope at either end, so the rise meets its neighbours
                    // without a kink. A 4 m rise over 20 m passes 0.625, 2 and 3.375 m before
                    // reaching 4.
                    at.Y = start.Y + height * t * t * (3 - 2 * t);
                    points.Add(at);
                }
                // Checking the end is enough, because height moves in one direction within a rise.
                if (at.Y < -1e-4f) throw error(i, $"rise: the road would run below the ground ({at.Y:0.##} m)");
            }
        }
        // The tolerance absorbs float error left by rises that cancel out. With no pieces this
        // passes, and the origin alone is returned.
        if (MathF.Abs(at.Y) > 1e-4f)
            throw error(pieces.Count - 1, $"the road must end on the ground, where the boss's track lies; it ends {at.Y:0.##} m up");
        return points;
    }

    private static Vector3 Ahead(float heading) => new(MathF.Sin(heading), 0, MathF.Cos(heading));

    private static Vector3 Right(float heading) => new(MathF.Cos(heading), 0, -MathF.Sin(heading));
}
