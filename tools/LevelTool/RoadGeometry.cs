using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>
/// The game's own path through a road's control points, measured on a world of its own, so that
/// metres and fractions here are the ones the game will find.
/// </summary>
internal sealed class RoadGeometry
{
    private readonly SplinePath _path;

    public RoadGeometry(IReadOnlyList<Vector3> points)
    {
        var world = new World();
        bool hadWorld = World.HasCurrent;
        var previous = hadWorld ? World.Current : null;
        World.Current = world;
        try
        {
            _path = new GameObject(world, "Path").AddComponent<SplinePath>();
            var pts = new SplinePoint[points.Count];
            for (int i = 0; i < pts.Length; i++) pts[i] = new SplinePoint(points[i]);
            _path.points = pts;
            Length = _path.length;
        }
        finally
        {
            if (hadWorld) World.Current = previous!;
        }
    }

    /// <summary>The road's length in metres.</summary>
    public double Length { get; }

    public double Fraction(double metres) => metres / Length;

    public SplineSample At(double fraction) => _path.Evaluate(fraction);
}
