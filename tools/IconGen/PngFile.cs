/*
 * Holds a picture's pixels and turns them into PNG bytes and back to uncompressed rows. Encode
 * writes the signature, then header, picture and end chunks through Chunk, which adds the length
 * and checksum; the picture chunk is the zlib-compressed output of Scanlines. Decode walks the
 * same chunks and returns rows that still carry their filter bytes, so they compare directly with
 * Scanlines.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lanebrawl;

/// <summary>An RGBA picture, rows from the top, 8 bits a channel, not premultiplied.</summary>
internal sealed class IconImage(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>
    /// Pixel (x, y) starts at (y * Width + x) * 4, in the order red, green, blue, alpha.
    /// </summary>
    public byte[] Rgba { get; } = new byte[width * height * 4];
}

/// <summary>Writes and reads the plain PNGs the icons are: 8-bit RGBA, no filter, one picture chunk.</summary>
internal static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(IconImage image)
    {
        using var png = new MemoryStream();
        png.Write(Signature);
        // The last three bytes stay 0: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;  // bits a channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // The zlib stream must be closed before the data is read, because closing writes its
            // last block and checksum. leaveOpen keeps the memory stream usable after that.
            using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
                z.Write(Scanlines(image));
            Chunk(png, "IDAT", data.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The rows as a PNG holds them before compression: a filter byte of 0, then the pixels.</summary>
    public static byte[] Scanlines(IconImage image)
    {
        int stride = image.Width * 4;
        // One extra byte a row: 64 pixels take 257 bytes. The new array is already zero, so the
        // filter bytes need no writing.
        var raw = new byte[(stride + 1) * image.Height];
        for (int y = 0; y < image.Height; y++)
            Array.Copy(image.Rgba, y * stride, raw, y * (stride + 1) + 1, stride);
        return raw;
    }

    /// <summary>Size and uncompressed rows of a PNG written by <see cref="Encode"/>.</summary>
    public static (int width, int height, byte[] scanlines) Decode(byte[] png)
    {
        if (!png.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG");
        int at = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        // Eight bytes are the least that hold a chunk's length and type.
        while (at + 8 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
            }
            else if (type == "IDAT") idat.Write(body);
            // The 12 bytes around a body are length, type and checksum, 4 each.
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return (width, height, raw.ToArray());
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        // The checksum covers type and body but not the length, so these two are joined first.
        var typed = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps, one for each bit of the index, let Crc handle a whole byte with
            // one lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(byte[] bytes)
    {
        // CRC-32 starts from all ones and inverts the result; PNG readers expect both.
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
