using System.Numerics;

namespace Lanebrawl.Platform.Splines;

/// <summary>
/// Sweeps a channel's cross-section along a path into a vertex buffer, in the path object's space.
/// Every face is wound so that (b - a) x (c - a) points out of it, the engine's front-face rule.
/// </summary>
internal sealed class SplineMeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _triangles = new();
    private readonly List<Ring> _rings = new();

    /// <summary>How far a cross-section's corners may stray from where the run they are left out of puts them (a millimetre).</summary>
    private const float PlaceTolerance = 0.001f;

    /// <summary>How far (1 - cosine) its faces' directions may turn from the run's.</summary>
    private const float TurnTolerance = 1e-6f;

    /// <summary>The most cross-sections in a row that one straight run may stand for: it bounds how far one triangle reaches.</summary>
    private const int LongestRun = 64;

    /// <summary>One cross-section of a channel: its corners, its faces' directions and where along the path it is.</summary>
    private struct Ring
    {
        public double Percent;
        public Vector3 BottomLeft, BottomRight, Lift, Up, Right, Forward;
        public float V;
    }

    public int VertexCount => _vertices.Count;

    public static int RingCount(double pathLength, double from, double to, double spacing) =>
        Math.Max(2, (int)Math.Ceiling(pathLength * (to - from) / spacing) + 1);

    public static int VerticesFor(SplineMeshProfile profile, int rings) =>
        profile == SplineMeshProfile.Ribbon ? 2 * rings : 6 * rings + 8;

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _triangles.Clear();
    }

    /// <summary>
    /// Sweeps the channel with <paramref name="rings"/> cross-sections spread along the stretch, leaving
    /// out those that the straight run between their neighbours already draws (a straight, level
    /// stretch needs few), so that the mesh keeps its shape with fewer triangles. With a
    /// <paramref name="leadIn"/> it starts that far behind the stretch's start, straight back from it.
    /// </summary>
    public void Sweep(SplinePath path, SplineMeshChannel channel, double from, double to, int rings, float leadIn = 0f)
    {
        double length = path.length;
        _rings.Clear();
        if (leadIn > 0f)
        {
            var start = Section(path, channel, from, length);
            var back = start.Forward * leadIn;
            start.BottomLeft -= back;
            start.BottomRight -= back;
            start.Percent = from - leadIn / Math.Max(length, 1e-6);
            start.V -= leadIn;
            _rings.Add(start);
        }
        for (int k = 0; k < rings; k++) _rings.Add(Section(path, channel, from + (to - from) * k / (rings - 1), length));
        rings = _rings.Count;
        int previous = -1, kept = 0;
        for (int k = 0; k < rings; k++)
        {
            // Left out while the next one still stands on the run from the last one drawn: each one
            // checked on the way lay on it, so the run's straight faces pass all of them.
            bool last = k == rings - 1;
            if (k > 0 && !last && k + 1 - kept <= LongestRun && OnRun(kept, k + 1)) continue;
            previous = AddRing(channel.profile, _rings[k], previous, first: k == 0, last);
            kept = k;
        }
    }

    private static Ring Section(SplinePath path, SplineMeshChannel channel, double f, double length)
    {
        var s = path.EvaluateLocal(f);
        var centre = s.position + s.right * (channel.offset.X * s.size) + s.up * channel.offset.Y;
        var half = s.right * (channel.width * s.size * 0.5f);
        return new Ring
        {
            Percent = f,
            BottomLeft = centre - half,
            BottomRight = centre + half,
            Lift = channel.profile == SplineMeshProfile.Ribbon ? Vector3.Zero : s.up * channel.height,
            Up = s.up,
            Right = s.right,
            Forward = s.forward,
            V = (float)(f * length),
        };
    }

    // Whether cross-section k stands where the run from a, going on as it set out to its next one, puts it.
    private bool OnRun(int a, int k)
    {
        var from = _rings[a];
        var step = _rings[a + 1];
        var r = _rings[k];
        float t = (float)((r.Percent - from.Percent) / (step.Percent - from.Percent));
        return OnLine(from.BottomLeft, step.BottomLeft, t, r.BottomLeft) && OnLine(from.BottomRight, step.BottomRight, t, r.BottomRight)
            && OnLine(from.BottomLeft + from.Lift, step.BottomLeft + step.Lift, t, r.BottomLeft + r.Lift)
            && OnLine(from.BottomRight + from.Lift, step.BottomRight + step.Lift, t, r.BottomRight + r.Lift)
            && 1f - Vector3.Dot(from.Up, r.Up) <= TurnTolerance && 1f - Vector3.Dot(from.Right, r.Right) <= TurnTolerance;
    }

    private static bool OnLine(Vector3 a, Vector3 b, float t, Vector3 p) =>
        Vector3.DistanceSquared(a + (b - a) * t, p) <= PlaceTolerance * PlaceTolerance;

    private int AddRing(SplineMeshProfile profile, in Ring r, int previous, bool first, bool last)
    {
        int ring = _vertices.Count;
        float v = r.V;
        if (profile == SplineMeshProfile.Ribbon)
        {
            Add(r.BottomLeft, r.Up, new Vector2(0, v));
            Add(r.BottomRight, r.Up, new Vector2(1, v));
            if (previous >= 0) Strip(previous, ring, r.Up);
            return ring;
        }
        var lift = r.Lift;
        Add(r.BottomLeft + lift, r.Up, new Vector2(0, v));
        Add(r.BottomRight + lift, r.Up, new Vector2(1, v));
        Add(r.BottomLeft, -r.Right, new Vector2(0, v));
        Add(r.BottomLeft + lift, -r.Right, new Vector2(1, v));
        Add(r.BottomRight, r.Right, new Vector2(0, v));
        Add(r.BottomRight + lift, r.Right, new Vector2(1, v));
        if (previous >= 0)
        {
            Strip(previous, ring, r.Up);
            Strip(previous + 2, ring + 2, -r.Right);
            Strip(previous + 4, ring + 4, r.Right);
        }
        if (first) Cap(r.BottomLeft, r.BottomRight, lift, -r.Forward);
        if (last) Cap(r.BottomLeft, r.BottomRight, lift, r.Forward);
        return ring;
    }

    public void WriteTo(Mesh mesh) =>
        mesh.Set(_vertices.ToArray(), _triangles.ToArray(), _normals.ToArray(), _uvs.ToArray());

    private void Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
    }

    // The quad between an edge pair of the last ring (a, a + 1) and of this ring (b, b + 1).
    private void Strip(int a, int b, Vector3 facing) => Quad(a, a + 1, b, b + 1, facing);

    private void Cap(Vector3 bottomLeft, Vector3 bottomRight, Vector3 lift, Vector3 facing)
    {
        int i = _vertices.Count;
        Add(bottomLeft, facing, new Vector2(0, 0));
        Add(bottomRight, facing, new Vector2(1, 0));
        Add(bottomLeft + lift, facing, new Vector2(0, 1));
        Add(bottomRight + lift, facing, new Vector2(1, 1));
        Quad(i, i + 1, i + 2, i + 3, facing);
    }

    // Two triangles over p0 p1 (one side) and q0 q1 (the other), turned to face along facing.
    private void Quad(int p0, int p1, int q0, int q1, Vector3 facing)
    {
        var n = Vector3.Cross(_vertices[q0] - _vertices[p0], _vertices[p1] - _vertices[p0]);
        if (Vector3.Dot(n, facing) >= 0)
        {
            Triangle(p0, q0, p1);
            Triangle(p1, q0, q1);
        }
        else
        {
            Triangle(p0, p1, q0);
            Triangle(p1, q1, q0);
        }
    }

    private void Triangle(int a, int b, int c)
    {
        _triangles.Add((ushort)a);
        _triangles.Add((ushort)b);
        _triangles.Add((ushort)c);
    }
}
