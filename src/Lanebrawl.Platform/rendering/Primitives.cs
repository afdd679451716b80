using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

/// <summary>Unit primitive meshes with texture coordinates, built once. Winding is clockwise seen from outside (left-handed).</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> CubeMesh = new(() => BuildCube());
    private static readonly Lazy<Mesh> SphereMesh = new(() => BuildSphere(16, 12));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => BuildCylinder(20));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => BuildPlane());
    private static readonly Lazy<Mesh> ParticleSphereMesh = new(() => BuildSphere(8, 6));
    private static readonly Lazy<Mesh> LowSphereMesh = new(() => BuildSphere(10, 7));
    private static readonly Lazy<Mesh> LowCylinderMesh = new(() => BuildCylinder(8));
    // Stand-ins of the round primitives for when they are small on screen: as many rings as half the
    // sides, so that a step between rings turns as far as a step between sides.
    private static readonly Lazy<Mesh> MiddleSphereMesh = new(() => BuildSphere(12, 6));
    private static readonly Lazy<Mesh> CoarseSphereMesh = new(() => BuildSphere(8, 4));
    private static readonly Lazy<Mesh> MiddleCylinderMesh = new(() => BuildCylinder(12));

    public static Mesh? Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.cube => Cube,
        PrimitiveShape.sphere => Sphere,
        PrimitiveShape.cylinder => Cylinder,
        PrimitiveShape.plane => Plane,
        PrimitiveShape.lowSphere => LowSphere,
        PrimitiveShape.lowCylinder => LowCylinder,
        _ => null,
    };

    /// <summary>A cube of side 1 centred on the origin.</summary>
    public static Mesh Cube => CubeMesh.Value;

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>A cylinder of diameter 1 and height 1 along Y, centred.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>A faceted sphere of diameter 1, for scenery: a quarter of the sphere's vertices.</summary>
    public static Mesh LowSphere => LowSphereMesh.Value;

    /// <summary>An eight-sided cylinder of diameter 1 and height 1 along Y, for scenery.</summary>
    public static Mesh LowCylinder => LowCylinderMesh.Value;

    /// <summary>A 1x1 plane in XZ facing up.</summary>
    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>A coarse sphere of diameter 1: hundreds of them make one particle batch.</summary>
    internal static Mesh ParticleSphere => ParticleSphereMesh.Value;

    /// <summary>The stand-in of a round primitive with half its sides, for when it covers only a few pixels; none for the others.</summary>
    internal static Mesh? Coarse(Mesh mesh) =>
        ReferenceEquals(mesh, Sphere) ? CoarseSphereMesh.Value : ReferenceEquals(mesh, Cylinder) ? LowCylinderMesh.Value : null;

    /// <summary>The stand-in of a round primitive with three quarters of its sides, for when it is a few dozen pixels across; none for the others.</summary>
    internal static Mesh? Middle(Mesh mesh) =>
        ReferenceEquals(mesh, Sphere) ? MiddleSphereMesh.Value : ReferenceEquals(mesh, Cylinder) ? MiddleCylinderMesh.Value : null;

    private static Mesh BuildCube()
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<ushort>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            ushort b = (ushort)verts.Count;
            var c = n * 0.5f;
            verts.Add(c - u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f + v * 0.5f);
            verts.Add(c - u * 0.5f + v * 0.5f);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.AddRange([new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)]);
            AddQuad(tris, b, n, verts);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh("Cube");
        m.Set(verts.ToArray(), tris.ToArray(), norms.ToArray(), uvs.ToArray());
        return m;
    }

    // Orders each quad's two triangles so that they face along n.
    private static void AddQuad(List<ushort> tris, ushort b, Vector3 n, List<Vector3> verts)
    {
        var a = verts[b]; var c1 = verts[b + 1]; var c2 = verts[b + 2];
        bool front = Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), n) > 0;
        if (front) tris.AddRange(new ushort[] { b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3) });
        else tris.AddRange(new ushort[] { b, (ushort)(b + 2), (ushort)(b + 1), b, (ushort)(b + 3), (ushort)(b + 2) });
    }

    private static Mesh BuildSphere(int segments, int rings)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * 0.5f);
                uvs.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        // The first and last rings meet at the poles: only one of each quad's triangles there has any area.
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                if (r > 0) AddTri(tris, verts, a, b, a + 1);
                if (r < rings - 1) AddTri(tris, verts, a + 1, b, b + 1);
            }
        var norms = verts.Select(v => v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.UnitY).ToArray();
        var m = new Mesh("Sphere");
        m.Set(verts.ToArray(), tris.ToArray(), norms, uvs.ToArray());
        return m;
    }

    private static Mesh BuildCylinder(int segments)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<ushort>();
        for (int s = 0; s <= segments; s++)
        {
            float t = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            verts.Add(n * 0.5f + new Vector3(0, -0.5f, 0)); norms.Add(n); uvs.Add(new Vector2((float)s / segments, 1));
            verts.Add(n * 0.5f + new Vector3(0, 0.5f, 0)); norms.Add(n); uvs.Add(new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            AddTri(tris, verts, a, a + 1, a + 2, outwardFrom: Vector3.Zero);
            AddTri(tris, verts, a + 2, a + 1, a + 3, outwardFrom: Vector3.Zero);
        }
        foreach (float y in new[] { -0.5f, 0.5f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            ushort centre = (ushort)verts.Count;
            verts.Add(new Vector3(0, y, 0)); norms.Add(n); uvs.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float t = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Cos(t) * 0.5f, y, MathF.Sin(t) * 0.5f)); norms.Add(n);
                uvs.Add(new Vector2(MathF.Cos(t) * 0.5f + 0.5f, MathF.Sin(t) * 0.5f + 0.5f));
            }
            for (int s = 0; s < segments; s++)
                AddTriFacing(tris, verts, centre, centre + 1 + s, centre + 2 + s, n);
        }
        var m = new Mesh("Cylinder");
        m.Set(verts.ToArray(), tris.ToArray(), norms.ToArray(), uvs.ToArray());
        return m;
    }

    private static Mesh BuildPlane()
    {
        var verts = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) };
        var list = new List<ushort>();
        AddQuad(list, 0, Vector3.UnitY, verts.ToList());
        var m = new Mesh("Plane");
        m.Set(verts, list.ToArray(), Enumerable.Repeat(Vector3.UnitY, 4).ToArray(), verts.Select(v => new Vector2(v.X + 0.5f, 0.5f - v.Z)).ToArray());
        return m;
    }

    private static void AddTri(List<ushort> tris, List<Vector3> v, int a, int b, int c, Vector3? outwardFrom = null)
    {
        var centre = (v[a] + v[b] + v[c]) / 3f;
        var o = outwardFrom ?? Vector3.Zero;
        var outward = centre - new Vector3(o.X, outwardFrom is null ? o.Y : centre.Y, o.Z);
        AddTriFacing(tris, v, a, b, c, outward);
    }

    private static void AddTriFacing(List<ushort> tris, List<Vector3> v, int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(n, facing) >= 0) { tris.Add((ushort)a); tris.Add((ushort)b); tris.Add((ushort)c); }
        else { tris.Add((ushort)a); tris.Add((ushort)c); tris.Add((ushort)b); }
    }
}
