using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Lanebrawl.Platform;

/// <summary>
/// Draws a <see cref="RenderList"/> with Raylib. The engine's world is left-handed; Raylib's is
/// right-handed, so positions, directions and matrices are mirrored in Z here and nowhere else.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly Dictionary<int, (Raylib_cs.Mesh mesh, int version)> _meshes = new();
    private readonly ToonProgram _plain;
    private readonly ToonProgram _tinted;
    private readonly Raylib_cs.Texture2D _white;
    private readonly Raylib_cs.Texture2D _softDot;
    private readonly PictureCache<Raylib_cs.Texture2D> _sprites;
    private readonly PictureCache<Raylib_cs.Texture2D> _textures;
    private Raylib_cs.Font _font;
    private bool _hasFont;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>One build of the toon shader with its material and the places of its settings.</summary>
    private sealed class ToonProgram
    {
        public Raylib_cs.Shader Shader;
        public Raylib_cs.Material Material;
        public int LightDir, LightColor, Ambient, Emission, Unlit, FogColor, CameraPos;

        // The last values sent, so a run of alike draws sends nothing.
        public Color LastEmission = new(-1, -1, -1, -1);
        public float LastUnlit = -1f;

        public ToonProgram(bool vertexTint)
        {
            Shader = RL.LoadShaderFromMemory(ToonShader.Vertex(vertexTint), ToonShader.Fragment(vertexTint));
            LightDir = RL.GetShaderLocation(Shader, "lightDir");
            LightColor = RL.GetShaderLocation(Shader, "lightColor");
            Ambient = RL.GetShaderLocation(Shader, "ambient");
            Emission = RL.GetShaderLocation(Shader, "emission");
            Unlit = RL.GetShaderLocation(Shader, "unlit");
            FogColor = RL.GetShaderLocation(Shader, "fogColor");
            CameraPos = RL.GetShaderLocation(Shader, "cameraPos");
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetSurface(Color emission, bool unlit)
        {
            if (emission != LastEmission)
            {
                RL.SetShaderValue(Shader, Emission, new Vector3(emission.r, emission.g, emission.b), Raylib_cs.ShaderUniformDataType.Vec3);
                LastEmission = emission;
            }
            float u = unlit ? 1f : 0f;
            if (u != LastUnlit)
            {
                RL.SetShaderValue(Shader, Unlit, u, Raylib_cs.ShaderUniformDataType.Float);
                LastUnlit = u;
            }
        }
    }

    public RaylibRenderBackend(string? fontPath)
    {
        _plain = new ToonProgram(vertexTint: false);
        _tinted = new ToonProgram(vertexTint: true);
        _white = _plain.Material.Maps[0].Texture;
        _softDot = MakeSoftDot(64);
        _sprites = new PictureCache<Raylib_cs.Texture2D>("picture", file => LoadPicture(file, Raylib_cs.TextureWrap.Clamp));
        _textures = new PictureCache<Raylib_cs.Texture2D>("texture", file => LoadPicture(file, Raylib_cs.TextureWrap.Repeat));
        if (fontPath is not null && File.Exists(fontPath))
        {
            _font = RL.LoadFontEx(fontPath, 96, null, 0);
            RL.SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);
            _hasFont = _font.Texture.Id != 0;
        }
        if (!_hasFont) _font = RL.GetFontDefault();
    }

    private static Raylib_cs.Texture2D? LoadPicture(string file, Raylib_cs.TextureWrap wrap)
    {
        var t = RL.LoadTexture(file);
        if (t.Id == 0) return null;
        RL.GenTextureMipmaps(ref t);
        RL.SetTextureFilter(t, Raylib_cs.TextureFilter.Trilinear);
        RL.SetTextureWrap(t, wrap);
        return t;
    }

    // White, opaque at the centre and fading smoothly to nothing at the rim: shadows and soft particles.
    private static Raylib_cs.Texture2D MakeSoftDot(int size)
    {
        var px = (byte*)RL.MemAlloc((uint)(size * size * 4));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d2 = MathF.Min(1f, dx * dx + dy * dy);
                float a = (1f - d2) * (1f - d2);
                byte* p = px + (y * size + x) * 4;
                p[0] = p[1] = p[2] = 255;
                p[3] = (byte)(a * 255f + 0.5f);
            }
        var image = new Raylib_cs.Image { Data = px, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        var t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        return t;
    }

    public bool HasFont => _hasFont;

    public Vector2 MeasureText(string text, float fontSize) => RL.MeasureTextEx(_font, text, fontSize, Spacing(fontSize));

    public void Render(RenderList f)
    {
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(f.Background));
        if (f.HasCamera) Draw3D(f);
        DrawFlat(f, f.WorldLabels);
        DrawFlat(f, f.UI);
        RL.EndDrawing();
    }

    private void Draw3D(RenderList f)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, f.CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, f.CameraRotation);
        var pos = Flip(f.CameraPosition);
        var cam = new Raylib_cs.Camera3D(pos, pos + Flip(fwd), Flip(up), f.FieldOfView, Raylib_cs.CameraProjection.Perspective);
        Raylib_cs.Rlgl.SetClipPlanes(f.Near, f.Far);
        SetScene(_plain, f, pos);
        SetScene(_tinted, f, pos);
        RL.BeginMode3D(cam);
        var material = _plain.Material;
        foreach (ref readonly var d in f.Meshes)
        {
            var mesh = Upload(d.Mesh);
            material.Maps[0].Color = ToRl(d.Color);
            material.Maps[0].Texture = d.Texture is { } tex && _textures.TryGet(tex.path, out var t) ? t : _white;
            _plain.SetSurface(d.Emission, d.Unlit);
            // Row-vector left-handed matrix -> mirrored, then transposed into Raylib's layout.
            var m = Matrix4x4.Transpose(Mirror * d.World * Mirror);
            RL.DrawMesh(mesh, material, m);
        }
        DrawShadows(f);
        DrawParticles(f, fwd, up);
        RL.EndMode3D();
    }

    private static void SetScene(ToonProgram p, RenderList f, Vector3 cameraPos)
    {
        var light = Flip(Vector3.Normalize(f.LightDirection));
        RL.SetShaderValue(p.Shader, p.LightDir, light, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(p.Shader, p.LightColor, new Vector3(f.LightColor.r, f.LightColor.g, f.LightColor.b), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(p.Shader, p.Ambient, f.Ambient, Raylib_cs.ShaderUniformDataType.Float);
        RL.SetShaderValue(p.Shader, p.FogColor, new Vector3(f.Background.r, f.Background.g, f.Background.b), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(p.Shader, p.CameraPos, cameraPos, Raylib_cs.ShaderUniformDataType.Vec3);
    }

    private void DrawFlat(RenderList f, ReadOnlySpan<UIDraw> draws)
    {
        float h = f.ScreenHeight;
        foreach (ref readonly var d in draws)
        {
            var top = h - (d.Rect.y + d.Rect.height);
            var r = new Raylib_cs.Rectangle(d.Rect.x, top, d.Rect.width, d.Rect.height);
            if (d.Kind == UIDrawKind.Picture && d.Picture is { } sprite && _sprites.TryGet(sprite.path, out var tex))
            {
                var source = new Raylib_cs.Rectangle(0, 0, tex.Width * Math.Clamp(d.PictureFill, 0f, 1f), tex.Height);
                RL.DrawTexturePro(tex, source, r, Vector2.Zero, 0f, ToRl(d.Color));
            }
            else if (d.Kind is UIDrawKind.Rect or UIDrawKind.Picture)
            {
                // A picture that could not be read shows its colour.
                float minSide = MathF.Max(1f, MathF.Min(d.Rect.width, d.Rect.height));
                if (d.Radius > 0.5f) RL.DrawRectangleRounded(r, MathF.Min(1f, 2f * d.Radius / minSide), 8, ToRl(d.Color));
                else RL.DrawRectangleRec(r, ToRl(d.Color));
            }
            else if (d.Text is not null)
            {
                DrawText(d, top);
            }
        }
    }

    private void DrawText(in UIDraw d, float top)
    {
        float size = MathF.Max(1f, d.FontSize);
        var measured = RL.MeasureTextEx(_font, d.Text!, size, Spacing(size));
        float x = d.Rect.x, y = top;
        int col = (int)d.Align % 3, row = (int)d.Align / 3;
        if (col == 1) x += (d.Rect.width - measured.X) * 0.5f;
        else if (col == 2) x += d.Rect.width - measured.X;
        if (row == 1) y += (d.Rect.height - measured.Y) * 0.5f;
        else if (row == 2) y += d.Rect.height - measured.Y;
        var p = new Vector2(MathF.Round(x), MathF.Round(y));
        if (d.OutlineWidth > 0 && d.Outline.a > 0)
        {
            var oc = ToRl(d.Outline);
            float w = d.OutlineWidth;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                RL.DrawTextEx(_font, d.Text!, p + new Vector2(MathF.Cos(a) * w, MathF.Sin(a) * w), size, Spacing(size), oc);
            }
        }
        RL.DrawTextEx(_font, d.Text!, p, size, Spacing(size), ToRl(d.Color));
    }

    private static float Spacing(float size) => size / 24f;

    private Raylib_cs.Mesh Upload(Mesh src)
    {
        if (_meshes.TryGetValue(src.Id, out var cached) && cached.version == src.Version) return cached.mesh;
        if (cached.mesh.VaoId != 0) RL.UnloadMesh(cached.mesh);
        var m = new Raylib_cs.Mesh { VertexCount = src.vertices.Length, TriangleCount = src.triangles.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var verts = m.VerticesAs<float>();
        var norms = m.NormalsAs<float>();
        var uvs = m.TexCoordsAs<float>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < src.vertices.Length; i++)
        {
            var v = src.vertices[i];
            var n = src.normals[i];
            verts[i * 3] = v.X; verts[i * 3 + 1] = v.Y; verts[i * 3 + 2] = -v.Z;
            norms[i * 3] = n.X; norms[i * 3 + 1] = n.Y; norms[i * 3 + 2] = -n.Z;
            uvs[i * 2] = src.uv[i].X; uvs[i * 2 + 1] = src.uv[i].Y;
        }
        // Mirroring flips the winding: swap two corners of every triangle.
        var t = src.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            idx[i] = t[i]; idx[i + 1] = t[i + 2]; idx[i + 2] = t[i + 1];
        }
        RL.UploadMesh(ref m, false);
        _meshes[src.Id] = (m, src.Version);
        return m;
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) RL.UnloadMesh(mesh);
        _meshes.Clear();
        DisposeBatches();
        foreach (var t in _sprites.Loaded) RL.UnloadTexture(t);
        foreach (var t in _textures.Loaded) RL.UnloadTexture(t);
        _sprites.Clear();
        _textures.Clear();
        RL.UnloadTexture(_softDot);
        if (_hasFont) RL.UnloadFont(_font);
        RL.UnloadShader(_plain.Shader);
        RL.UnloadShader(_tinted.Shader);
    }
}
