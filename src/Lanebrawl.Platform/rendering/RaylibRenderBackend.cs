using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Lanebrawl.Platform;

/// <summary>
/// Draws a <see cref="RenderList"/> with Raylib. The engine's world is left-handed; Raylib's is
/// right-handed, so positions, directions and matrices are mirrored in Z here and nowhere else.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly Dictionary<int, (Raylib_cs.Mesh mesh, int version)> _meshes = new();
    private Raylib_cs.Material _material;
    private Raylib_cs.Shader _shader;
    private Raylib_cs.Font _font;
    private bool _hasFont;
    private int _locLightDir, _locLightColor, _locAmbient, _locEmission, _locUnlit, _locFogColor, _locCameraPos;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    // Printable Latin-1, not only ASCII: labels use signs such as the division sign.
    private static readonly int[] Latin1 = [.. Enumerable.Range(32, 95), .. Enumerable.Range(161, 95)];

    public RaylibRenderBackend(string? fontPath)
    {
        _shader = RL.LoadShaderFromMemory(ToonShader.Vertex, ToonShader.Fragment);
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambient");
        _locEmission = RL.GetShaderLocation(_shader, "emission");
        _locUnlit = RL.GetShaderLocation(_shader, "unlit");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locCameraPos = RL.GetShaderLocation(_shader, "cameraPos");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        if (fontPath is not null && File.Exists(fontPath))
        {
            _font = RL.LoadFontEx(fontPath, 96, Latin1, Latin1.Length);
            RL.SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);
            _hasFont = _font.Texture.Id != 0;
        }
        if (!_hasFont) _font = RL.GetFontDefault();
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
        var light = Flip(Vector3.Normalize(f.LightDirection));
        RL.SetShaderValue(_shader, _locLightDir, light, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locLightColor, new Vector3(f.LightColor.r, f.LightColor.g, f.LightColor.b), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locAmbient, f.Ambient, Raylib_cs.ShaderUniformDataType.Float);
        RL.SetShaderValue(_shader, _locFogColor, new Vector3(f.Background.r, f.Background.g, f.Background.b), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locCameraPos, pos, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.BeginMode3D(cam);
        foreach (ref readonly var d in f.Meshes)
        {
            var mesh = Upload(d.Mesh);
            _material.Maps[0].Color = ToRl(d.Color);
            RL.SetShaderValue(_shader, _locEmission, new Vector3(d.Emission.r, d.Emission.g, d.Emission.b), Raylib_cs.ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, _locUnlit, d.Unlit ? 1f : 0f, Raylib_cs.ShaderUniformDataType.Float);
            // Row-vector left-handed matrix -> mirrored, then transposed into Raylib's layout.
            var m = Matrix4x4.Transpose(Mirror * d.World * Mirror);
            RL.DrawMesh(mesh, _material, m);
        }
        RL.EndMode3D();
    }

    private void DrawFlat(RenderList f, ReadOnlySpan<UIDraw> draws)
    {
        float h = f.ScreenHeight;
        foreach (ref readonly var d in draws)
        {
            var top = h - (d.Rect.y + d.Rect.height);
            if (d.Kind == UIDrawKind.Rect)
            {
                var r = new Raylib_cs.Rectangle(d.Rect.x, top, d.Rect.width, d.Rect.height);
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
        if (_hasFont) RL.UnloadFont(_font);
        RL.UnloadShader(_shader);
    }
}
