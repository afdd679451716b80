using System.Numerics;

namespace Lanebrawl.Platform;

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

    public void Sweep(SplinePath path, SplineMeshChannel channel, double from, double to, int rings)
    {
        double length = path.length;
        int previous = -1;
        for (int k = 0; k < rings; k++)
        {
            double f = from + (to - from) * k / (rings - 1);
            var s = path.EvaluateLocal(f);
            var centre = s.position + s.right * (channel.offset.X * s.size) + s.up * channel.offset.Y;
            var half = s.right * (channel.width * s.size * 0.5f);
            float v = (float)(f * length);
            int ring = _vertices.Count;
            if (channel.profile == SplineMeshProfile.Ribbon)
            {
                Add(centre - half, s.up, new Vector2(0, v));
                Add(centre + half, s.up, new Vector2(1, v));
                if (previous >= 0) Strip(previous, ring, s.up);
                previous = ring;
                continue;
            }
            var lift = s.up * channel.height;
            var bottomLeft = centre - half;
            var bottomRight = centre + half;
            Add(bottomLeft + lift, s.up, new Vector2(0, v));
            Add(bottomRight + lift, s.up, new Vector2(1, v));
            Add(bottomLeft, -s.right, new Vector2(0, v));
            Add(bottomLeft + lift, -s.right, new Vector2(1, v));
            Add(bottomRight, s.right, new Vector2(0, v));
            Add(bottomRight + lift, s.right, new Vector2(1, v));
            if (previous >= 0)
            {
                Strip(previous, ring, s.up);
                Strip(previous + 2, ring + 2, -s.right);
                Strip(previous + 4, ring + 4, s.right);
            }
            previous = ring;
            if (k == 0) Cap(bottomLeft, bottomRight, lift, -s.forward);
            if (k == rings - 1) Cap(bottomLeft, bottomRight, lift, s.forward);
        }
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
