using System.Buffers.Binary;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// Character widths read straight from a TrueType file (its character map and horizontal metrics),
/// rounded as the window's font atlas rounds them: a text measures the same headless as on screen.
/// </summary>
public sealed class TrueTypeMetrics : IGlyphMetrics
{
    /// <summary>The pixel height the window's atlas is built at; its advances are whole pixels at that size.</summary>
    public const int AtlasSize = 96;

    private readonly Dictionary<int, float> _advances = new();
    private readonly float[] _ascii = new float[128];

    private TrueTypeMetrics(byte[] font)
    {
        var tables = ReadTables(font);
        var hhea = tables["hhea"];
        int ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        int descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        int metricsCount = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hhea + 34));
        float scale = AtlasSize / (float)Math.Max(1, ascent - descent);
        int hmtx = tables["hmtx"];
        var glyphs = ReadCharacterMap(font, tables["cmap"]);
        foreach (var (cp, glyph) in glyphs)
        {
            int g = Math.Min(glyph, metricsCount - 1);
            int advance = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hmtx + g * 4));
            float px = (int)(advance * scale);
            _advances[cp] = px;
            if (cp < _ascii.Length) _ascii[cp] = px;
        }
    }

    /// <summary>The metrics of a font file; none when there is no such file or it is not a TrueType font it can read.</summary>
    public static TrueTypeMetrics? TryLoad(string? path)
    {
        if (path is null || !File.Exists(path)) return null;
        try
        {
            return new TrueTypeMetrics(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException or IndexOutOfRangeException or IOException or InvalidDataException)
        {
            Log.Warning($"font {path}: cannot read its character widths ({e.Message}); texts are measured roughly");
            return null;
        }
    }

    /// <summary>How far one character moves the pen, with the letter spacing the window draws with.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        float adv = codepoint >= 0 && codepoint < _ascii.Length ? _ascii[codepoint] : _advances.GetValueOrDefault(codepoint);
        return adv * fontSize / AtlasSize + LetterSpacing(fontSize);
    }

    public static float LetterSpacing(float fontSize) => fontSize / 24f;

    private static Dictionary<string, int> ReadTables(byte[] font)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(font, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            if (offset < 0 || offset >= font.Length) throw new InvalidDataException($"table {tag} lies outside the file");
            tables[tag] = offset;
        }
        return tables;
    }

    /// <summary>Code points of the Basic Multilingual Plane to glyph indices, from the Unicode map (format 4).</summary>
    private static Dictionary<int, int> ReadCharacterMap(byte[] font, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        int sub = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec + 2));
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset)) != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) { sub = offset; break; }
        }
        if (sub < 0) throw new InvalidDataException("no Unicode character map of format 4");
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6));
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        var map = new Dictionary<int, int>();
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + s * 2));
            int delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + s * 2));
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + range + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }
}
