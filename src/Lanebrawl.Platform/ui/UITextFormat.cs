using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// Formats an interpolated text for <see cref="UIText.SetText(ref UITextFormat)"/> into a scratch buffer
/// of its own, numbers and times in the invariant culture, so that nothing is allocated.
/// </summary>
[InterpolatedStringHandler]
public ref struct UITextFormat
{
    // One buffer for the thread: a text is formatted and copied into its UIText before the next begins.
    [ThreadStatic] private static char[]? _scratch;

    private char[] _buffer;
    private int _length;

    public UITextFormat(int literalLength, int formattedCount)
    {
        _buffer = _scratch ??= new char[128];
        _length = 0;
    }

    internal readonly ReadOnlySpan<char> Written => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(char value)
    {
        Reserve(1);
        _buffer[_length++] = value;
    }

    public void AppendFormatted(scoped ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    public void AppendFormatted<T>(T value) where T : ISpanFormattable => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture)) Reserve(_buffer.Length);
        _length += written;
    }

    private void Reserve(int more)
    {
        if (_length + more <= _buffer.Length) return;
        var bigger = new char[Math.Max(_length + more, _buffer.Length * 2)];
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        _buffer = _scratch = bigger;
    }
}
