/*
 * Keeps vertex, normal, texture coordinate and index arrays that are replaced together through
 * Set, which validates first, so a rejected call leaves the old data and Version in place. The
 * arrays passed in are kept, not copied: writing into one later changes neither Version nor the
 * bounds.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

/// <summary>Triangle mesh data. The renderer uploads it once and again only when <see cref="Version"/> changes.</summary>
public sealed class Mesh : ISharedAsset
{
    private static int _nextId;

    /// <summary>
    /// The increment is atomic, so meshes made on different threads get different ids.
    /// </summary>
    public Mesh(string name) { this.name = name; Id = Interlocked.Increment(ref _nextId); }

    public string name { get; }
    public int Id { get; }
    public int Version { get; private set; }

    public Vector3[] vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] normals { get; private set; } = Array.Empty<Vector3>();
    public Vector2[] uv { get; private set; } = Array.Empty<Vector2>();
    public ushort[] triangles { get; private set; } = Array.Empty<ushort>();

    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }

    /// <summary>Replaces the data; normals are computed when none are given.</summary>
    public void Set(Vector3[] verts, ushort[] tris, Vector3[]? norms = null, Vector2[]? uvs = null)
    {
        if (verts.Length > ushort.MaxValue) throw new ArgumentException("a mesh holds at most 65535 vertices");
        if (tris.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes");
        foreach (var t in tris) if (t >= verts.Length) throw new ArgumentException("triangle index out of range");
        vertices = verts;
        triangles = tris;
        // Normals of the wrong length are recomputed, and such uvs become zeros, so both always
        // match the vertex count.
        normals = norms is { } n && n.Length == verts.Length ? n : ComputeNormals(verts, tris);
        uv = uvs is { } u && u.Length == verts.Length ? u : new Vector2[verts.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        // Without vertices the loop leaves min above max, so an empty mesh gets a zero box
        // instead.
        boundsMin = verts.Length > 0 ? min : Vector3.Zero;
        boundsMax = verts.Length > 0 ? max : Vector3.Zero;
        Version++;
    }

    private static Vector3[] ComputeNormals(Vector3[] v, ushort[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < t.Length; i += 3)
        {
            // Left unnormalised, the cross product is twice the triangle's area long, so larger
            // faces weigh more at shared vertices. Winding sets its side: (0,0,0), (1,0,0),
            // (0,1,0) gives +Z.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
        }
        // A vertex in no triangle, or whose faces cancel out, sums to zero; normalising that would
        // give NaN, so it points up.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }
}
