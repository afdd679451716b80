using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// Draws a <see cref="RenderList"/> with Raylib. The engine's world is left-handed; Raylib's is
/// right-handed, so positions, directions and matrices are mirrored in Z here and nowhere else.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IGlyphMetrics, IDisposable
{
    private readonly Dictionary<int, (Raylib_cs.Mesh mesh, int version)> _meshes = new();
    private readonly ToonProgram _plain;
    private readonly ToonProgram _textured;
    private readonly ToonProgram _tinted;
    private readonly Raylib_cs.Texture2D _white;
    private readonly Raylib_cs.Texture2D _softDot;
    private readonly PictureCache<Raylib_cs.Texture2D> _sprites;
    private readonly PictureCache<Raylib_cs.Texture2D> _textures;
    private Raylib_cs.Font _font;
    private bool _hasFont;
    private readonly Face _body;
    private readonly Face? _display;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    // Printable Latin-1, not only ASCII: labels use signs such as the division sign; and the few symbols
    // the screens draw as text (reload, play, star, check, cross, heart, gem, gear).
    internal static readonly int[] Latin1 = [.. Enumerable.Range(32, 95), .. Enumerable.Range(161, 95),
        0x21BB, 0x25B6, 0x2605, 0x2713, 0x2715, 0x2665, 0x25C6, 0x2699];

    /// <summary>The pixel size the faces are rasterised at.</summary>
    internal const int FontSize = 96;

    public RaylibRenderBackend(string? fontPath, string? displayFontPath = null)
        : this(ReadFace(fontPath), displayFontPath != fontPath ? ReadFace(displayFontPath) : null) { }

    private static FontAtlas? ReadFace(string? path) => path is not null && File.Exists(path) ? FontAtlas.Read(path, FontSize, Latin1) : null;

    /// <summary>The face at a path rasterised on a worker, for <see cref="RaylibRenderBackend(FontAtlas?, FontAtlas?)"/>.</summary>
    internal static Task<FontAtlas?> StartFace(string? path) => path is not null && File.Exists(path) ? FontAtlas.Start(path, FontSize, Latin1) : Task.FromResult<FontAtlas?>(null);

    /// <summary>A backend drawing with faces already rasterised (the display face null when it is the text face).</summary>
    internal RaylibRenderBackend(FontAtlas? bodyFace, FontAtlas? displayFace)
    {
        _plain = new ToonProgram(textured: false, vertexTint: false);
        _textured = new ToonProgram(textured: true, vertexTint: false);
        _tinted = new ToonProgram(textured: true, vertexTint: true);
        _white = _plain.Material.Maps[0].Texture;
        _softDot = MakeSoftDot(64);
        _sprites = new PictureCache<Raylib_cs.Texture2D>("picture", file => LoadPicture(file, Raylib_cs.TextureWrap.Clamp));
        _textures = new PictureCache<Raylib_cs.Texture2D>("texture", file => LoadPicture(file, Raylib_cs.TextureWrap.Repeat));
        if (bodyFace is not null)
        {
            _font = bodyFace.ToFont();
            RL.SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);
            _hasFont = _font.Texture.Id != 0;
        }
        if (!_hasFont) _font = RL.GetFontDefault();
        _body = new Face(_font, _hasFont ? bodyFace!.WhiteTexel : null);
        if (displayFace is not null)
        {
            var display = displayFace.ToFont();
            if (display.Texture.Id != 0)
            {
                RL.SetTextureFilter(display.Texture, Raylib_cs.TextureFilter.Bilinear);
                _display = new Face(display, displayFace.WhiteTexel);
            }
        }
        _plainShapes = RL.GetShapesTexture();
        _plainShapesTexel = RL.GetShapesTextureRectangle();
    }

    // The library's own white texture for flat shapes, and the face whose atlas stands in for it meanwhile.
    private readonly Raylib_cs.Texture2D _plainShapes;
    private readonly Raylib_cs.Rectangle _plainShapesTexel;
    private Face? _shapesFace;

    /// <summary>
    /// Rectangles after a text are drawn with the white corner of that text's atlas, so that a screen's
    /// labels and panels go to the driver in one batch instead of one for each change of texture; the
    /// white is the same either way.
    /// </summary>
    private void ShapesWith(Face face)
    {
        if (ReferenceEquals(_shapesFace, face) || face.White is not { } white) return;
        RL.SetShapesTexture(face.Font.Texture, white);
        _shapesFace = face;
    }

    private void PlainShapes()
    {
        if (_shapesFace is null) return;
        RL.SetShapesTexture(_plainShapes, _plainShapesTexel);
        _shapesFace = null;
    }

    /// <summary>A loaded face and its pen advances, as Raylib's own text drawing moves the pen.</summary>
    private sealed class Face : IGlyphMetrics
    {
        private readonly float[] _ascii = new float[128];
        private readonly int[] _latin1 = new int[256];
        private readonly Dictionary<int, int> _symbols = new();

        public Face(Raylib_cs.Font font, Raylib_cs.Rectangle? white)
        {
            Font = font;
            White = white;
            for (int c = 0; c < _ascii.Length; c++) _ascii[c] = GlyphAdvance(c);
            for (int c = 0; c < _latin1.Length; c++) _latin1[c] = RL.GetGlyphIndex(font, c);
        }

        public Raylib_cs.Font Font { get; }

        /// <summary>A texel of opaque white in the atlas; null when it has none.</summary>
        public Raylib_cs.Rectangle? White { get; }

        /// <summary>The glyph of a character, found once: the library searches every glyph for it on each draw.</summary>
        public int GlyphIndex(int codepoint)
        {
            if ((uint)codepoint < (uint)_latin1.Length) return _latin1[codepoint];
            if (!_symbols.TryGetValue(codepoint, out int index)) _symbols[codepoint] = index = RL.GetGlyphIndex(Font, codepoint);
            return index;
        }

        public float Advance(int codepoint, float fontSize)
        {
            float adv = codepoint >= 0 && codepoint < _ascii.Length ? _ascii[codepoint] : GlyphAdvance(codepoint);
            return adv * fontSize / Math.Max(1, Font.BaseSize) + Spacing(fontSize);
        }

        private float GlyphAdvance(int codepoint)
        {
            int idx = RL.GetGlyphIndex(Font, codepoint);
            if (idx < 0 || idx >= Font.GlyphCount) return 0f;
            int adv = Font.Glyphs[idx].AdvanceX;
            return adv != 0 ? adv : Font.Recs[idx].Width;
        }
    }

    private static Raylib_cs.Texture2D? LoadPicture(string file, Raylib_cs.TextureWrap wrap) =>
        DecodePicture(file) is { } image ? UploadPicture(image, wrap) : null;

    /// <summary>A PNG file decoded in memory with its mipmaps; safe on any thread.</summary>
    private static Raylib_cs.Image? DecodePicture(string file)
    {
        var image = RL.LoadImage(file);
        return image.Data == null ? null : PictureMipmaps.Build(image);
    }

    /// <summary>A decoded picture handed to the graphics driver, on the drawing thread; the image is released.</summary>
    private static Raylib_cs.Texture2D? UploadPicture(Raylib_cs.Image image, Raylib_cs.TextureWrap wrap)
    {
        var t = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (t.Id == 0) return null;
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
        // Drawn unseen: the clear below covers it.
        if (f.WarmUp) f.WarmUpLeft = WarmUpStep();
        RL.ClearBackground(ToRl(f.Background));
        if (f.SceneCovered) UploadAhead(f);
        else
        {
            if (f.HasCamera) Draw3D(f);
            DrawWorldLabels(f);
        }
        DrawFlat(f, f.UI);
        PlainShapes();
        RL.EndDrawing();
    }

    /// <summary>The most a covered frame spends sending meshes ahead of their first draw.</summary>
    private const double UploadAheadMs = 4;

    /// <summary>Sends the covered scene's meshes not yet sent, until the frame's share of time is spent.</summary>
    private void UploadAhead(RenderList f)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(UploadAheadMs * System.Diagnostics.Stopwatch.Frequency / 1000);
        foreach (ref readonly var d in f.Meshes)
        {
            if (_meshes.TryGetValue(d.Mesh.Id, out var cached) && cached.version == d.Mesh.Version) continue;
            Upload(d.Mesh);
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= until) return;
        }
    }

    // The warm-up goes on over frames, each within its share: the pictures known so far decoded on
    // workers, then handed to the driver a few a frame, then one kind of draw a frame.
    private PictureCache<Raylib_cs.Texture2D>.Reading<Raylib_cs.Image>? _texturesAhead, _spritesAhead;
    private int _warmStep;

    /// <summary>The most a frame spends handing pictures to the driver during the warm-up.</summary>
    private const double WarmUploadMs = 4;

    /// <summary>One frame's share of the warm-up; whether some is left for the next.</summary>
    private bool WarmUpStep()
    {
        if (_warmStep == 0)
        {
            _texturesAhead = _textures.StartReading(Resources.LoadedTextures().Select(static t => t.path), DecodePicture);
            _spritesAhead = _sprites.StartReading(Resources.LoadedSprites().Select(static s => s.path), DecodePicture);
            _warmStep = 1;
            return true;
        }
        if (_warmStep == 1)
        {
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(WarmUploadMs * System.Diagnostics.Stopwatch.Frequency / 1000);
            if (!_texturesAhead!.FinishSome(static image => UploadPicture(image, Raylib_cs.TextureWrap.Repeat), RL.UnloadImage, until)) return true;
            if (!_spritesAhead!.FinishSome(static image => UploadPicture(image, Raylib_cs.TextureWrap.Clamp), RL.UnloadImage, until)) return true;
            _texturesAhead = _spritesAhead = null;
            _warmStep = 2;
            return true;
        }
        Draw3D(WarmUpFrame(_warmStep - 2, out bool last));
        _warmStep = last ? 0 : _warmStep + 1;
        return !last;
    }

    /// <summary>
    /// A made-up 3D frame with one kind of draw of those a scene makes (plain and textured meshes, a
    /// shadow, then each shape of particles): the first of each makes the graphics driver build its
    /// program variants, a pause better spent early. <paramref name="last"/> says the part was the last.
    /// </summary>
    private RenderList WarmUpFrame(int part, out bool last)
    {
        var shapes = Enum.GetValues<ParticleShape>();
        last = part >= 1 + shapes.Length;
        var f = new RenderList
        {
            HasCamera = true,
            CameraPosition = new Vector3(0, 1, -5),
            CameraRotation = Quaternion.Identity,
            FieldOfView = 60,
            Near = 0.1f,
            Far = 100,
            ScreenWidth = RL.GetScreenWidth(),
            ScreenHeight = RL.GetScreenHeight(),
        };
        if (part == 0)
        {
            ref var mesh = ref f.AddMesh();
            mesh.Mesh = Primitives.Cube;
            mesh.World = Matrix4x4.Identity;
            mesh.Color = Color.White;
            mesh.Emission = Color.Black;
            mesh.Shade = Color.Clear;
            foreach (var texture in Resources.LoadedTextures())
            {
                if (!_textures.TryGet(texture.path, out _)) continue;
                ref var textured = ref f.AddMesh();
                textured = mesh;
                textured.Texture = texture;
            }
        }
        f.FinishMeshes();
        if (part == 1)
        {
            ref var shadow = ref f.AddShadow();
            shadow.Radius = 0.5f;
            shadow.Opacity = 0.5f;
        }
        if (part >= 2)
        {
            ref var d = ref f.AddParticles(1, out var particles);
            d.Shape = shapes[Math.Min(part - 2, shapes.Length - 1)];
            d.Capacity = 1;
            particles[0] = new ParticleInstance { Position = new Vector3(0, 1, 0), Size = 0.2f, Rotation = Quaternion.Identity, Color = Color.White };
        }
        return f;
    }

    /// <summary>
    /// What <see cref="Render"/> draws of a frame besides its meshes (its shadows, particles, world labels
    /// and UI), into a frame begun by the caller: for a baseline that draws the meshes its own way.
    /// </summary>
    internal void DrawBesideMeshes(RenderList f)
    {
        if (f.MeshCount > 0) throw new ArgumentException("the frame's meshes are the caller's to draw", nameof(f));
        if (f.HasCamera) Draw3D(f);
        DrawWorldLabels(f);
        DrawFlat(f, f.UI);
    }

    private void Draw3D(RenderList f)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, f.CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, f.CameraRotation);
        var pos = Flip(f.CameraPosition);
        var cam = new Raylib_cs.Camera3D(pos, pos + Flip(fwd), Flip(up), f.FieldOfView, Raylib_cs.CameraProjection.Perspective);
        Raylib_cs.Rlgl.SetClipPlanes(f.Near, f.Far);
        SetScene(_plain, f, pos);
        SetScene(_textured, f, pos);
        SetScene(_tinted, f, pos);
        RL.BeginMode3D(cam);
        DrawMeshes(f);
        DrawShadows(f);
        DrawParticles(f, fwd, up);
        RL.EndMode3D();
    }

    /// <summary>
    /// Triangles sent between two flushes. A renderer that shades on worker threads while the main
    /// thread still sends (a software one) then starts on the first meshes at once, instead of the
    /// whole frame waiting for the buffer swap; a graphics card takes a few flushes a frame in its stride.
    /// </summary>
    internal const int FlushTriangles = 8000;

    /// <summary>
    /// The frame's meshes under one set of scene values, those without a texture under the plain
    /// shader and the others under the textured one: per mesh only its matrices, colour, texture and
    /// surface are sent, where a plain draw call of the library would bind and unbind the shader, the
    /// material's every texture slot and the vertex arrays around each mesh.
    /// </summary>
    private void DrawMeshes(RenderList f)
    {
        var meshes = f.Meshes;
        if (meshes.Length == 0) return;
        var viewProjection = Raylib_cs.Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        ToonProgram? p = null;
        Rlgl.ActiveTextureSlot(0);
        uint bound = uint.MaxValue;
        int unflushed = 0;
        bool depthWrites = true;
        foreach (ref readonly var d in meshes)
        {
            if (d.Backdrop == depthWrites)
            {
                depthWrites = !d.Backdrop;
                if (depthWrites) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
            }
            var mesh = Upload(d.Mesh);
            uint texture = d.Texture is { } tex && _textures.TryGet(tex.path, out var t) ? t.Id : 0;
            var wanted = texture == 0 ? _plain : _textured;
            if (wanted != p)
            {
                p = wanted;
                Rlgl.EnableShader(p.Shader.Id);
            }
            if (texture != 0 && texture != bound)
            {
                Rlgl.EnableTexture(texture);
                bound = texture;
            }
            p.SetSurface(d.Emission, d.Unlit, d.Shade);
            // Row-vector left-handed matrix -> mirrored, then transposed into Raylib's layout.
            var model = Matrix4x4.Transpose(Mirror * d.World * Mirror);
            Rlgl.SetUniformMatrix(p.Mvp, Raylib_cs.Raymath.MatrixMultiply(model, viewProjection));
            Rlgl.SetUniformMatrix(p.Model, model);
            Rlgl.SetUniformMatrix(p.Normal, Raylib_cs.Raymath.MatrixTranspose(Raylib_cs.Raymath.MatrixInvert(model)));
            var color = ToVector(ToRl(d.Color));
            Rlgl.SetUniform(p.Diffuse, &color, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
            if (!Rlgl.EnableVertexArray(mesh.VaoId)) continue;
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            unflushed += mesh.TriangleCount;
            if (unflushed >= FlushTriangles)
            {
                NativeGl.Flush();
                unflushed = 0;
            }
        }
        if (!depthWrites) Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // The colour as the library's own draw sends it: each channel of the byte colour over 255.
    private static Vector4 ToVector(RColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static void SetScene(ToonProgram p, RenderList f, Vector3 cameraPos) =>
        p.SetScene(Flip(Vector3.Normalize(f.LightDirection)), f.LightColor, f.Ambient, f.Background, cameraPos);

    private void DrawFlat(RenderList f, ReadOnlySpan<UIDraw> draws)
    {
        float h = f.ScreenHeight;
        foreach (ref readonly var d in draws) DrawFlat(d, h);
        EndScissor();
    }

    /// <summary>
    /// The world labels, flat on the screen but each at its depth, tested against what the 3D pass left
    /// in the depth buffer and writing none of their own: a label behind a wall or a body is hidden by it,
    /// and labels over each other blend in their order, farthest first.
    /// </summary>
    private void DrawWorldLabels(RenderList f)
    {
        var labels = f.WorldLabels;
        if (labels.Length == 0) return;
        float h = f.ScreenHeight;
        bool depth = f.HasCamera;
        if (depth)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
        }
        float* plane = stackalloc float[16];
        foreach (ref readonly var d in labels)
        {
            if (!depth)
            {
                DrawFlat(d, h);
                continue;
            }
            // The screen's projection keeps z from 0 (depth 0) to -1 (depth 1): every corner of the label
            // is put at the depth buffer's value for the label's distance, whatever the shape drawn sends.
            for (int i = 0; i < 16; i++) plane[i] = 0f;
            plane[0] = plane[5] = plane[15] = 1f;
            plane[14] = -BufferDepth(d.Depth, f.Near, f.Far);
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(plane);
            DrawFlat(d, h);
            Rlgl.PopMatrix();
        }
        EndScissor();
        if (depth)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
    }

    /// <summary>The value the 3D pass's perspective writes to the depth buffer at a distance along the view; 0 in front of everything.</summary>
    internal static float BufferDepth(float distance, float near, float far)
    {
        if (distance <= 0f || far <= near) return 0f;
        float d = Math.Clamp(distance, near, far);
        return far / (far - near) * (1f - near / d);
    }

    private void DrawFlat(in UIDraw d, float h)
    {
        if (d.Kind == UIDrawKind.Scissor)
        {
            Scissor(d, h);
            return;
        }
        // Turned elements: draw them upright about their pivot under a turned matrix.
        bool turned = d.Rotation != 0f;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(d.Pivot.X, h - d.Pivot.Y, 0);
            Rlgl.Rotatef(-d.Rotation, 0, 0, 1);
            Rlgl.Translatef(-d.Pivot.X, -(h - d.Pivot.Y), 0);
        }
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
            if (d.Radius > 0.5f) RL.DrawRectangleRounded(r, MathF.Min(1f, 2f * d.Radius / minSide), CornerSegments(MathF.Min(d.Radius, minSide * 0.5f)), ToRl(d.Color));
            else RL.DrawRectangleRec(r, ToRl(d.Color));
        }
        else if (d.Kind == UIDrawKind.Text)
        {
            DrawText(d, top);
        }
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>The most a rounded corner's edge strays from the true arc, in pixels.</summary>
    internal const float CornerError = 0.2f;

    /// <summary>
    /// Segments of a quarter circle of this radius in pixels, so that no chord strays more than
    /// <see cref="CornerError"/> from the arc: a small corner needs few, and a screen of many rounded
    /// panels sends far fewer vertices than at a fixed dozen, which only the largest corners need.
    /// Never under four: the library picks its own, coarser count below that.
    /// </summary>
    internal static int CornerSegments(float radius)
    {
        if (!(radius > CornerError)) return 4;
        double half = Math.Acos(1.0 - CornerError / radius);
        return Math.Clamp((int)Math.Ceiling(Math.PI / 4.0 / half), 4, 12);
    }

    private void EndScissor()
    {
        if (!_scissorOn) return;
        RL.EndScissorMode();
        _scissorOn = false;
    }

    private bool _scissorOn;

    private void Scissor(in UIDraw d, float screenHeight)
    {
        if (d.ClipOff)
        {
            if (_scissorOn) RL.EndScissorMode();
            _scissorOn = false;
            return;
        }
        int x0 = (int)MathF.Floor(d.Rect.x), x1 = (int)MathF.Ceiling(d.Rect.x + d.Rect.width);
        int top = (int)MathF.Floor(screenHeight - (d.Rect.y + d.Rect.height)), bottom = (int)MathF.Ceiling(screenHeight - d.Rect.y);
        RL.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
        _scissorOn = true;
    }

    private TextLine[] _lines = new TextLine[16];

    private void DrawText(in UIDraw d, float top)
    {
        var face = d.Font == UIFont.display && _display is not null ? _display : _body;
        var text = d.Text.Span;
        var settings = new TextSettings
        {
            FontSize = MathF.Max(1f, d.FontSize),
            MinFontSize = MathF.Max(1f, d.MinFontSize),
            UnitScale = d.UnitScale > 0 ? d.UnitScale : 1f,
            MaxWidth = d.Rect.width,
            MaxHeight = d.Rect.height,
            Wrap = d.Wrap,
            BestFit = d.BestFit,
            RichText = d.RichText,
        };
        float size = TextLayout.FitSize(text, settings, face, _lines);
        int count = TextLayout.BreakLines(text, settings, size, face, _lines, out _, out float blockHeight);
        if (count > _lines.Length)
        {
            _lines = new TextLine[Math.Max(count, _lines.Length * 2)];
            count = TextLayout.BreakLines(text, settings, size, face, _lines, out _, out blockHeight);
        }
        int row = (int)d.Align / 3;
        float y = top;
        if (row == 1) y += (d.Rect.height - blockHeight) * 0.5f;
        else if (row == 2) y += d.Rect.height - blockHeight;
        if (d.OutlineWidth > 0 && d.Outline.a > 0) DrawGlyphs(face, d, text, settings, size, count, y, outline: true);
        DrawGlyphs(face, d, text, settings, size, count, y, outline: false);
        ShapesWith(face);
    }

    /// <summary>One pass over the text's characters, line by line; the outline pass draws each glyph eight times around its place.</summary>
    private void DrawGlyphs(Face face, in UIDraw d, ReadOnlySpan<char> text, in TextSettings settings, float size, int count, float y, bool outline)
    {
        var style = new TextStyle(size, d.Color, settings.UnitScale * (size / settings.FontSize), settings.RichText);
        int col = (int)d.Align % 3;
        int line = 0;
        float x = LineX(d, col, _lines[0].Width);
        float caretX = x, caretY = y, caretH = _lines[0].Height;
        bool caretFound = false;
        var oc = ToRl(d.Outline);
        float w = d.OutlineWidth;
        int i = 0;
        while (style.Next(text, ref i, out int cp, out int at))
        {
            while (line < count - 1 && at >= _lines[line + 1].Start)
            {
                y += _lines[line].Height * (1f + TextLayout.LineGap);
                line++;
                x = LineX(d, col, _lines[line].Width);
            }
            if (at >= _lines[line].End) continue; // the space or line break between two lines
            if (d.HasCaret && at == d.Caret) { caretX = x; caretY = y; caretH = _lines[line].Height; caretFound = true; }
            float glyphTop = MathF.Round(y + _lines[line].Height - style.Size);
            var p = new Vector2(MathF.Round(x), glyphTop);
            if (cp != ' ')
            {
                int glyph = face.GlyphIndex(cp);
                if (outline)
                {
                    for (int k = 0; k < OutlineAround.Length; k++) DrawGlyph(face.Font, glyph, p + OutlineAround[k] * w, style.Size, oc);
                }
                else
                {
                    DrawGlyph(face.Font, glyph, p, style.Size, ToRl(style.Color));
                }
            }
            x += face.Advance(cp, style.Size);
        }
        if (outline || !d.HasCaret) return;
        if (!caretFound)
        {
            // At the end of the text.
            caretX = x;
            caretY = y;
            caretH = _lines[Math.Min(line, count - 1)].Height;
        }
        float cw = MathF.Max(2f, size * 0.07f);
        RL.DrawRectangleRec(new Raylib_cs.Rectangle(MathF.Round(caretX), caretY, cw, caretH), ToRl(d.CaretColor));
    }

    // The eight directions an outline's copies of a glyph stand in around it.
    private static readonly Vector2[] OutlineAround = [.. Enumerable.Range(0, 8).Select(static k => new Vector2(MathF.Cos(k * MathF.PI / 4f), MathF.Sin(k * MathF.PI / 4f)))];

    /// <summary>One glyph placed and sized as the library's own drawing of a character places it, from its index.</summary>
    private static void DrawGlyph(Raylib_cs.Font font, int index, Vector2 at, float size, RColor tint)
    {
        float k = size / font.BaseSize, pad = font.GlyphPadding;
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        var source = new Raylib_cs.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var target = new Raylib_cs.Rectangle(at.X + glyph.OffsetX * k - pad * k, at.Y + glyph.OffsetY * k - pad * k, (rec.Width + 2f * pad) * k, (rec.Height + 2f * pad) * k);
        RL.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, tint);
    }

    private static float LineX(in UIDraw d, int col, float lineWidth) =>
        col == 1 ? d.Rect.x + (d.Rect.width - lineWidth) * 0.5f : col == 2 ? d.Rect.x + d.Rect.width - lineWidth : d.Rect.x;

    /// <summary>Pen advance of one character of the text face, as Raylib's own text drawing moves it.</summary>
    public float Advance(int codepoint, float fontSize) => _body.Advance(codepoint, fontSize);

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
        if (_display is not null) RL.UnloadFont(_display.Font);
        _plain.Unload();
        _textured.Unload();
        _tinted.Unload();
    }
}
