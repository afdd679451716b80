/*
 * Turns a frame's blob shadows and particles into world-space triangles on the CPU and draws them
 * with the tinted shader program. Draw3D calls DrawShadows and then DrawParticles, inside the 3D
 * mode and after the scene's meshes, so that the depth buffer already holds the scene. Both take a
 * mesh from NextBatch, write corners, normals and colours through its pointers, and let Flush
 * upload and draw the filled part. A template keeps its meshes between frames, and its Used count
 * says which are taken. Solid shapes write depth; the soft layers are bracketed by BeginSoft and
 * EndSoft, which change shared GL state and must stay paired.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// Particles and blob shadows: built on the CPU into dynamic meshes, a batch of up to
/// <see cref="BatchParticles"/> particles of one shape per draw call, so that a burst of hundreds
/// of cubes costs one draw and not hundreds.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend
{
    /// <summary>
    /// Indices are ushort, so 512 particles leave room for at most 128 vertices per shape (512 *
    /// 128 = 65536); with more, the cast in MakeBatch would wrap.
    /// </summary>
    private const int BatchParticles = 512;

    /// <summary>One particle's corners, normals and texture coordinates, with triangles already in Raylib's winding.</summary>
    private sealed class ParticleTemplate(Vector3[] vertices, Vector3[] normals, Vector2[] uv, ushort[] triangles)
    {
        public readonly Vector3[] Vertices = vertices;
        public readonly Vector3[] Normals = normals;
        public readonly Vector2[] Uv = uv;
        public readonly ushort[] Triangles = triangles;
        public readonly List<Raylib_cs.Mesh> Batches = new();
        /// <summary>
        /// How many of Batches are handed out; setting it to 0 lets the same meshes be filled
        /// again.
        /// </summary>
        public int Used;
    }

    private ParticleTemplate? _cube, _sphere, _quad;

    private ParticleTemplate CubeTemplate => _cube ??= FromMesh(Primitives.Cube);
    private ParticleTemplate SphereTemplate => _sphere ??= FromMesh(Primitives.ParticleSphere);
    /// <summary>
    /// A unit square in XY, used by shadows and soft dots. They read only its corners and write
    /// normals of their own, and its winding does not matter because BeginSoft turns culling off.
    /// </summary>
    private ParticleTemplate QuadTemplate => _quad ??= new ParticleTemplate(
        [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        [0, 1, 2, 0, 2, 3]);

    /// <summary>
    /// Only the index order is converted, (0, 1, 2) becoming (0, 2, 1). The corners stay in the
    /// engine's space, because Flip has to come after each particle's rotation and position.
    /// </summary>
    private static ParticleTemplate FromMesh(Mesh m)
    {
        // Mirroring flips the winding, as for uploaded meshes.
        var t = m.triangles;
        var tris = new ushort[t.Length];
        for (int i = 0; i < t.Length; i += 3) { tris[i] = t[i]; tris[i + 1] = t[i + 2]; tris[i + 2] = t[i + 1]; }
        return new ParticleTemplate(m.vertices, m.normals, m.uv, tris);
    }

    private void DrawShadows(RenderList f)
    {
        var shadows = f.Shadows;
        if (shadows.Length == 0) return;
        var tpl = QuadTemplate;
        tpl.Used = 0;
        BeginSoft(unlit: true);
        int n = 0;
        var batch = NextBatch(tpl);
        var verts = (Vector3*)batch.Vertices;
        var norms = (Vector3*)batch.Normals;
        var cols = (uint*)batch.Colors;
        foreach (ref readonly var s in shadows)
        {
            // A full batch is flushed only when another shadow arrives, so 512 shadows make one
            // draw and 513 make two, the second holding one.
            if (n == BatchParticles)
            {
                Flush(tpl, batch, n);
                batch = NextBatch(tpl);
                // The pointers belong to one mesh, so they must be taken again with each new
                // batch.
                verts = (Vector3*)batch.Vertices; norms = (Vector3*)batch.Normals; cols = (uint*)batch.Colors;
                n = 0;
            }
            uint c = Pack(new Color(0, 0, 0, s.Opacity));
            float d = s.Radius * 2f;
            int v0 = n * 4;
            for (int k = 0; k < 4; k++)
            {
                var corner = tpl.Vertices[k];
                // The template's Y becomes world Z, which lays the square flat at the shadow's own
                // height. A radius of 0.5 gives d = 1 and corners 0.5 either side of the centre.
                var w = s.Position + new Vector3(corner.X * d, 0, corner.Y * d);
                verts[v0 + k] = Flip(w);
                norms[v0 + k] = Vector3.UnitY;
                cols[v0 + k] = c;
            }
            n++;
        }
        Flush(tpl, batch, n);
        EndSoft();
    }

    private void DrawParticles(RenderList f, Vector3 cameraForward, Vector3 cameraUp)
    {
        if (f.Particles.Length == 0) return;
        CubeTemplate.Used = 0;
        SphereTemplate.Used = 0;
        _tinted.Material.Maps[0].Texture = _white;
        _tinted.Material.Maps[0].Color = ToRl(Color.White);
        _tinted.SetSurface(Color.Black, unlit: false, Color.Clear);
        foreach (var unlit in Booleans)
        {
            DrawSolid(f, ParticleShape.cube, CubeTemplate, unlit);
            DrawSolid(f, ParticleShape.sphere, SphereTemplate, unlit);
        }
        // Soft dots last, over everything solid, without hiding each other.
        var right = Vector3.Normalize(Vector3.Cross(cameraUp, cameraForward));
        BeginSoft(unlit: true);
        // Nothing is sorted by distance here: dots blend lit before unlit, and within each pass in
        // the list's order.
        foreach (var unlit in Booleans) DrawQuads(f, right, cameraUp, -cameraForward, unlit);
        EndSoft();
    }

    /// <summary>
    /// Lit first, then unlit. The flag is set on the surface for a whole draw, so the two kinds
    /// cannot share a batch.
    /// </summary>
    private static readonly bool[] Booleans = [false, true];

    /// <summary>
    /// Gathers the particles of all draws with this shape and lighting into shared batches, even
    /// when those draws are not neighbours in the list.
    /// </summary>
    private void DrawSolid(RenderList f, ParticleShape shape, ParticleTemplate tpl, bool unlit)
    {
        int vpp = tpl.Vertices.Length;
        int n = 0;
        Raylib_cs.Mesh batch = default;
        bool open = false;
        var all = f.ParticleInstances;
        foreach (ref readonly var d in f.Particles)
        {
            if (d.Shape != shape || d.Unlit != unlit) continue;
            // Opened at the first match, so a pass without any takes no mesh. A matching draw may
            // still hold no particles, which Flush copes with.
            if (!open) { batch = NextBatch(tpl); open = true; _tinted.SetSurface(Color.Black, unlit, Color.Clear); }
            foreach (ref readonly var p in all.Slice(d.Start, d.Count))
            {
                if (n == BatchParticles) { Flush(tpl, batch, n); batch = NextBatch(tpl); n = 0; }
                var rot = Matrix4x4.CreateFromQuaternion(p.Rotation);
                uint c = Pack(p.Color);
                var verts = (Vector3*)batch.Vertices + n * vpp;
                var norms = (Vector3*)batch.Normals + n * vpp;
                var cols = (uint*)batch.Colors + n * vpp;
                for (int k = 0; k < vpp; k++)
                {
                    // Scale, rotate, move, and only then mirror into Raylib's space. Size is one
                    // factor for all axes, so the normal needs the rotation alone.
                    verts[k] = Flip(p.Position + Vector3.Transform(tpl.Vertices[k] * p.Size, rot));
                    norms[k] = Flip(Vector3.TransformNormal(tpl.Normals[k], rot));
                    cols[k] = c;
                }
                n++;
            }
        }
        if (open) Flush(tpl, batch, n);
    }

    /// <summary>
    /// Builds squares that face the camera from its right and up vectors; a particle's own Rotation
    /// is not used. Size is the full edge, as the corners lie at 0.5.
    /// </summary>
    private void DrawQuads(RenderList f, Vector3 right, Vector3 up, Vector3 facing, bool unlit)
    {
        var tpl = QuadTemplate;
        int n = 0;
        Raylib_cs.Mesh batch = default;
        bool open = false;
        var all = f.ParticleInstances;
        var normal = Flip(facing);
        foreach (ref readonly var d in f.Particles)
        {
            if (d.Shape != ParticleShape.quad || d.Unlit != unlit) continue;
            if (!open) { batch = NextBatch(tpl); open = true; _tinted.SetSurface(Color.Black, unlit, Color.Clear); }
            foreach (ref readonly var p in all.Slice(d.Start, d.Count))
            {
                if (n == BatchParticles) { Flush(tpl, batch, n); batch = NextBatch(tpl); n = 0; }
                uint c = Pack(p.Color);
                var verts = (Vector3*)batch.Vertices + n * 4;
                var norms = (Vector3*)batch.Normals + n * 4;
                var cols = (uint*)batch.Colors + n * 4;
                for (int k = 0; k < 4; k++)
                {
                    var corner = tpl.Vertices[k];
                    verts[k] = Flip(p.Position + (right * corner.X + up * corner.Y) * p.Size);
                    norms[k] = normal;
                    cols[k] = c;
                }
                n++;
            }
        }
        if (open) Flush(tpl, batch, n);
    }

    // Transparent layers: tested against the scene's depth, writing none, seen from both sides.
    private void BeginSoft(bool unlit)
    {
        _tinted.Material.Maps[0].Texture = _softDot;
        _tinted.Material.Maps[0].Color = ToRl(Color.White);
        _tinted.SetSurface(Color.Black, unlit, Color.Clear);
        // Sends what Raylib has queued before the state changes, or that geometry would be drawn
        // with the soft layers' settings. EndSoft does the same before restoring them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private void EndSoft()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _tinted.Material.Maps[0].Texture = _white;
    }

    /// <summary>The next free batch mesh of a shape this frame, made on first need and kept.</summary>
    private static Raylib_cs.Mesh NextBatch(ParticleTemplate tpl)
    {
        if (tpl.Used == tpl.Batches.Count) tpl.Batches.Add(MakeBatch(tpl));
        // The struct is a copy, but its pointers and buffer ids are those of the kept mesh, so
        // writing through it fills that mesh.
        return tpl.Batches[tpl.Used++];
    }

    /// <summary>
    /// Texture coordinates and indices are the same whatever the particles do, so they are written
    /// once here and Flush never sends them again.
    /// </summary>
    private static Raylib_cs.Mesh MakeBatch(ParticleTemplate tpl)
    {
        int vpp = tpl.Vertices.Length, ipp = tpl.Triangles.Length;
        var m = new Raylib_cs.Mesh { VertexCount = BatchParticles * vpp, TriangleCount = BatchParticles * ipp / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var uvs = m.TexCoordsAs<Vector2>();
        var idx = m.IndicesAs<ushort>();
        for (int p = 0; p < BatchParticles; p++)
        {
            for (int k = 0; k < vpp; k++) uvs[p * vpp + k] = tpl.Uv[k];
            // Shifts the template's indices to this particle's own vertices: for quads, triangle
            // 0, 1, 2 of particle 1 becomes 4, 5, 6.
            for (int k = 0; k < ipp; k++) idx[p * ipp + k] = (ushort)(p * vpp + tpl.Triangles[k]);
        }
        RL.UploadMesh(ref m, true);
        return m;
    }

    private void Flush(ParticleTemplate tpl, Raylib_cs.Mesh batch, int n)
    {
        if (n == 0) return;
        int verts = n * tpl.Vertices.Length;
        RL.UpdateMeshBuffer(batch, Raylib_cs.Mesh.VboIdIndexVertices, batch.Vertices, verts * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(batch, Raylib_cs.Mesh.VboIdIndexNormals, batch.Normals, verts * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(batch, Raylib_cs.Mesh.VboIdIndexColors, batch.Colors, verts * 4, 0);
        // The shortened count goes on a copy, so the kept mesh stays at full size and leftovers
        // beyond n are not drawn. Three quads send 12 vertices and draw 6 triangles.
        var part = batch;
        part.TriangleCount = n * tpl.Triangles.Length / 3;
        // The vertices are already in Raylib's world space, hence the identity matrix.
        RL.DrawMesh(part, _tinted.Material, Matrix4x4.Identity);
    }

    private static uint Pack(Color c)
    {
        var rl = ToRl(c);
        // Red sits in the lowest byte, so on a little-endian machine memory holds R, G, B, A, the
        // order of a mesh's colours. Opaque red packs to 0xFF0000FF.
        return (uint)(rl.R | rl.G << 8 | rl.B << 16 | rl.A << 24);
    }

    private void DisposeBatches()
    {
        // Reads the fields and not the properties, which would build a template that was never
        // used.
        foreach (var tpl in new[] { _cube, _sphere, _quad })
        {
            if (tpl is null) continue;
            foreach (var m in tpl.Batches) RL.UnloadMesh(m);
            tpl.Batches.Clear();
        }
    }
}
