using RL = Raylib_cs.Raylib;

namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// A TrueType face rasterised into its glyph atlas in memory, the way the drawing library loads a face
/// but without the upload: that needs no window, so it runs on a worker while the window opens, and
/// <see cref="ToFont"/> hands the atlas to the graphics driver on the drawing thread.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // The drawing library's own spacing around TrueType glyphs.
    private const int Padding = 4;

    private readonly int _size;
    private readonly int _count;
    private readonly Raylib_cs.GlyphInfo* _glyphs;
    private readonly Raylib_cs.Rectangle* _recs;
    private readonly Raylib_cs.Image _atlas;

    private FontAtlas(int size, int count, Raylib_cs.GlyphInfo* glyphs, Raylib_cs.Rectangle* recs, Raylib_cs.Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>The face at <paramref name="path"/> rasterised on a worker; null when there is none or it cannot be read.</summary>
    public static Task<FontAtlas?> Start(string? path, int size, int[] codepoints) =>
        path is null ? Task.FromResult<FontAtlas?>(null) : Task.Run(() => Read(path, size, codepoints));

    public static FontAtlas? Read(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, size, cps, codepoints.Length, Raylib_cs.FontType.Default);
        if (glyphs == null) return null;
        Raylib_cs.Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        return new FontAtlas(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>
    /// After <see cref="ToFont"/>, the middle of the opaque white block the library leaves in the atlas's
    /// bottom-right corner, which flat shapes can be drawn with; null when the atlas has none.
    /// </summary>
    public Raylib_cs.Rectangle? WhiteTexel { get; private set; }

    private static bool WhiteCorner(Raylib_cs.Image atlas)
    {
        if (atlas.Width < 3 || atlas.Height < 3) return false;
        for (int y = atlas.Height - 3; y < atlas.Height; y++)
            for (int x = atlas.Width - 3; x < atlas.Width; x++)
                if (RL.GetImageColor(atlas, x, y) is not { R: 255, G: 255, B: 255, A: 255 }) return false;
        return true;
    }

    /// <summary>The font with its atlas uploaded, on the drawing thread; once.</summary>
    public Raylib_cs.Font ToFont()
    {
        var font = new Raylib_cs.Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = RL.LoadTextureFromImage(_atlas),
        };
        // Each glyph keeps its own picture cut from the atlas, as the library's own loading leaves it.
        for (int i = 0; i < _count; i++)
        {
            RL.UnloadImage(_glyphs[i].Image);
            _glyphs[i].Image = RL.ImageFromImage(_atlas, _recs[i]);
        }
        WhiteTexel = WhiteCorner(_atlas) ? new Raylib_cs.Rectangle(_atlas.Width - 2, _atlas.Height - 2, 1, 1) : null;
        RL.UnloadImage(_atlas);
        return font;
    }
}
