using System.Runtime.CompilerServices;

namespace Lanebrawl.Platform.UI;

/// <summary>Widths of characters, from the font a backend draws with.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far one character moves the pen at a font size in pixels, letter spacing included.</summary>
    float Advance(int codepoint, float fontSize);
}

/// <summary>One laid-out line: characters [Start, End) of the text, its width and height in pixels.</summary>
public struct TextLine
{
    public int Start;
    public int End;
    public float Width;
    public float Height;
}

/// <summary>What a text is laid out into: sizes in pixels.</summary>
public struct TextSettings
{
    public float FontSize;
    public float MinFontSize;
    public float UnitScale;
    public float MaxWidth;
    public float MaxHeight;
    public bool Wrap;
    public bool BestFit;
    public bool RichText;
}

/// <summary>
/// Breaks text into lines and finds its best-fit size, without allocating: the backend that draws
/// the text and the tests share it. A line is as tall as its largest character; lines are parted by
/// <see cref="LineGap"/> of the upper line's height.
/// </summary>
public static class TextLayout
{
    public const float LineGap = 0.15f;

    /// <summary>Lays the text out at <paramref name="fontSize"/>; returns how many lines it takes (only as many as fit are stored).</summary>
    public static int BreakLines(ReadOnlySpan<char> text, in TextSettings s, float fontSize, IGlyphMetrics metrics,
        Span<TextLine> lines, out float blockWidth, out float blockHeight)
    {
        var style = new TextStyle(fontSize, Color.White, s.UnitScale * (fontSize / MathF.Max(1e-3f, s.FontSize)), s.RichText);
        int count = 0;
        blockWidth = 0;
        blockHeight = 0;
        int lineStart = 0, lastSpace = -1;
        float width = 0, lineSize = 0, widthAtSpace = 0, sizeAtSpace = 0;
        var styleAfterSpace = style;
        int i = 0;
        while (style.Next(text, ref i, out int cp, out int at))
        {
            if (cp == '\n')
            {
                Add(lines, ref count, lineStart, at, width, lineSize > 0 ? lineSize : style.Size, ref blockWidth, ref blockHeight);
                lineStart = i;
                width = lineSize = 0;
                lastSpace = -1;
                continue;
            }
            float adv = metrics.Advance(cp, style.Size);
            if (cp == ' ' && s.Wrap && width > 0 && width + adv > s.MaxWidth)
            {
                // The space that would overflow ends the line itself.
                Add(lines, ref count, lineStart, at, width, lineSize > 0 ? lineSize : style.Size, ref blockWidth, ref blockHeight);
                lineStart = i;
                width = lineSize = 0;
                lastSpace = -1;
                continue;
            }
            if (s.Wrap && width > 0 && width + adv > s.MaxWidth)
            {
                if (lastSpace >= lineStart)
                {
                    // Break at the last space; the space itself belongs to no line.
                    Add(lines, ref count, lineStart, lastSpace, widthAtSpace, sizeAtSpace > 0 ? sizeAtSpace : style.Size, ref blockWidth, ref blockHeight);
                    lineStart = i = lastSpace + 1;
                    style = styleAfterSpace;
                }
                else
                {
                    // One word wider than the line: break inside it.
                    Add(lines, ref count, lineStart, at, width, lineSize, ref blockWidth, ref blockHeight);
                    lineStart = i = at;
                }
                width = lineSize = 0;
                lastSpace = -1;
                continue;
            }
            if (cp == ' ')
            {
                lastSpace = at;
                widthAtSpace = width;
                sizeAtSpace = lineSize;
                styleAfterSpace = style;
            }
            width += adv;
            if (style.Size > lineSize) lineSize = style.Size;
        }
        Add(lines, ref count, lineStart, text.Length, width, lineSize > 0 ? lineSize : style.Size, ref blockWidth, ref blockHeight);
        return count;
    }

    /// <summary>The font size to draw at: the set size, or with best fit the largest whole size down to the minimum that fits.</summary>
    public static float FitSize(ReadOnlySpan<char> text, in TextSettings s, IGlyphMetrics metrics, Span<TextLine> scratch)
    {
        if (!s.BestFit || Fits(text, s, s.FontSize, metrics, scratch)) return s.FontSize;
        int lo = Math.Max(1, (int)MathF.Floor(s.MinFontSize)), hi = (int)MathF.Ceiling(s.FontSize) - 1;
        if (hi < lo) return MathF.Min(s.FontSize, s.MinFontSize);
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(text, s, mid, metrics, scratch)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private static bool Fits(ReadOnlySpan<char> text, in TextSettings s, float size, IGlyphMetrics metrics, Span<TextLine> scratch)
    {
        BreakLines(text, s, size, metrics, scratch, out float w, out float h);
        return h <= s.MaxHeight + 0.5f && (s.Wrap || w <= s.MaxWidth + 0.5f);
    }

    private static void Add(Span<TextLine> lines, ref int count, int start, int end, float width, float height,
        ref float blockWidth, ref float blockHeight)
    {
        if (count < lines.Length) lines[count] = new TextLine { Start = start, End = end, Width = width, Height = height };
        if (count > 0 && count - 1 < lines.Length) blockHeight += lines[count - 1].Height * LineGap;
        blockHeight += height;
        if (width > blockWidth) blockWidth = width;
        count++;
    }
}

/// <summary>
/// Reads text a character at a time, applying rich-text tags on the way: the size and colour in force
/// at each character. A plain struct, so a layout can keep a copy and go back to it.
/// </summary>
public struct TextStyle
{
    private const int Depth = 8;

    [InlineArray(Depth)]
    private struct SizeStack { private float _e; }

    [InlineArray(Depth)]
    private struct ColorStack { private Color _e; }

    private SizeStack _sizes;
    private ColorStack _colors;
    private int _sizeDepth;
    private int _colorDepth;
    private readonly float _unit;
    private readonly float _alpha;
    private readonly bool _rich;

    public float Size;
    public Color Color;

    /// <param name="unitScale">pixels per unit of the sizes written in tags</param>
    public TextStyle(float size, Color color, float unitScale, bool rich)
    {
        Size = size;
        Color = color;
        _unit = unitScale;
        _alpha = color.a;
        _rich = rich;
    }

    /// <summary>The next character from <paramref name="i"/> on, after any tags; false at the end.</summary>
    public bool Next(ReadOnlySpan<char> text, ref int i, out int codepoint, out int at)
    {
        while (i < text.Length)
        {
            char c = text[i];
            if (_rich && c == '<' && TryTag(text, ref i)) continue;
            at = i;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i += 2;
            }
            else
            {
                codepoint = c;
                i++;
            }
            return true;
        }
        codepoint = 0;
        at = i;
        return false;
    }

    private bool TryTag(ReadOnlySpan<char> text, ref int i)
    {
        int close = text[i..].IndexOf('>');
        if (close < 2 || close > 40) return false;
        var tag = text.Slice(i + 1, close - 1);
        bool done;
        if (tag is "b" or "/b" or "i" or "/i") done = true;
        else if (tag is "/size") done = Pop(ref _sizeDepth, isSize: true);
        else if (tag is "/color") done = Pop(ref _colorDepth, isSize: false);
        else if (tag.StartsWith("size=")) done = PushSize(Unquote(tag[5..]));
        else if (tag.StartsWith("color=")) done = PushColor(Unquote(tag[6..]));
        else done = false;
        if (done) i += close + 1;
        return done;
    }

    private bool PushSize(ReadOnlySpan<char> value)
    {
        if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) || v <= 0) return false;
        if (_sizeDepth < Depth) _sizes[_sizeDepth] = Size;
        _sizeDepth++;
        Size = v * _unit;
        return true;
    }

    private bool PushColor(ReadOnlySpan<char> value)
    {
        if (!TryColor(value, out var c)) return false;
        if (_colorDepth < Depth) _colors[_colorDepth] = Color;
        _colorDepth++;
        Color = c with { a = c.a * _alpha };
        return true;
    }

    private bool Pop(ref int depth, bool isSize)
    {
        if (depth == 0) return true;
        depth--;
        if (depth < Depth)
        {
            if (isSize) Size = _sizes[depth];
            else Color = _colors[depth];
        }
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return TryHex(v[1..], out c);
        c = v switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => new Color(0, 0.5f, 0),
            "lime" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "orange" => new Color(1, 0.65f, 0),
            "grey" or "gray" => Color.Gray,
            "cyan" => new Color(0, 1, 1),
            "magenta" => new Color(1, 0, 1),
            "purple" => new Color(0.5f, 0, 0.5f),
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }

    // "#RRGGBB" or "#RRGGBBAA", read without making a string (the console colours every line).
    private static bool TryHex(ReadOnlySpan<char> hex, out Color c)
    {
        c = default;
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
