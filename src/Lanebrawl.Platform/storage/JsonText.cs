using System.Text.Json;

namespace Lanebrawl.Platform.Storage;

/// <summary>The few things a settings file can hold that the JSON reader does not check when it parses.</summary>
public static class JsonText
{
    /// <summary>The text after a UTF-8 byte-order mark, which editors on some systems write and the reader refuses.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    /// <summary>A property's name, false when it is not valid UTF-8.</summary>
    public static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>A string value, false when it is not valid UTF-8 (or holds half a surrogate pair).</summary>
    public static bool TryString(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}
