/*
 * Converts between arrays of 16-bit samples and the bytes of a RIFF/WAVE file, keeping no state
 * between calls. Encode writes a fixed header followed by the samples. Decode walks the chunks in
 * file order, steps over those it does not know and returns as soon as it has read the data chunk,
 * so the format chunk has to come before it. AudioClip.FromWav builds its clip straight from the
 * decoded values without the range checks of AudioClip.Create, so the checks in Decode are what
 * keep a loaded clip within the same limits.
 */
using System.Buffers.Binary;

namespace Lanebrawl.Platform.Audio;

/// <summary>16-bit PCM WAV files: the one sound format the game ships.</summary>
public static class WavFile
{
    /// <summary>
    /// Shared by Encode, Decode and AudioClip.Create, so raising it widens all three. At this limit
    /// the byte rate in stereo is 192000 * 2 * 2 = 768000, well within an int.
    /// </summary>
    public const int MaxSampleRate = 192_000;

    /// <summary>The samples of a 16-bit PCM file, interleaved when stereo.</summary>
    public readonly record struct Pcm(short[] Samples, int SampleRate, int Channels);

    /// <summary>A canonical 44-byte-header file: the same samples always give the same bytes.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate is < 1 or > MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8 leading bytes: 44 - 8 = 36 header bytes plus the
        // data. Four samples give 8 data bytes, a 52-byte file and the value 44 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        // The format chunk's body is 16 bytes, and the 1 after it marks plain PCM, the one format
        // Decode accepts.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, then bytes per frame. 44100 Hz stereo gives 176400 and 4; Decode
        // refuses a file whose frame size is not channels * 2.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return b;
    }

    /// <summary>Reads a file, or throws <see cref="InvalidDataException"/> naming the file and the field at fault.</summary>
    public static Pcm Decode(ReadOnlySpan<byte> data, string file)
    {
        // The length is tested first because the slices after it would throw a range error on a
        // shorter input.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
            throw Bad(file, "header", "not a RIFF/WAVE file");
        int channels = 0, rate = 0;
        bool haveFormat = false;
        int pos = 12;
        // Needs a whole 8-byte chunk header, so up to 7 stray bytes at the end are ignored.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            // Read unsigned into a long, so a size above int.MaxValue stays positive and fails the
            // bounds test below; only then is it narrowed to an int.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            if (size > data.Length - body)
                throw Bad(file, ChunkName(id) + " chunk", $"says {size} bytes but the file ends after {data.Length - body}");
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                // A longer format chunk is accepted, and what follows its first 16 bytes is not
                // read.
                if (chunk.Length < 16) throw Bad(file, "fmt chunk", $"is {chunk.Length} bytes, needs 16");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format != 1) throw Bad(file, "audio format", $"is {format}, only PCM (1) is supported");
                if (channels is < 1 or > 2) throw Bad(file, "channels", $"is {channels}, needs 1 or 2");
                if (rate is < 1 or > MaxSampleRate) throw Bad(file, "sample rate", $"is {rate}, needs 1 to {MaxSampleRate}");
                if (bits != 16) throw Bad(file, "bits per sample", $"is {bits}, only 16 is supported");
                if (blockAlign != channels * 2) throw Bad(file, "block align", $"is {blockAlign}, needs {channels * 2}");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Also keeps channels from being 0 in the modulo below.
                if (!haveFormat) throw Bad(file, "fmt chunk", "missing before the data chunk");
                if (chunk.Length % (channels * 2) != 0)
                    throw Bad(file, "data chunk", $"is {chunk.Length} bytes, not whole frames of {channels * 2}");
                var samples = new short[chunk.Length / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk[(i * 2)..]);
                return new Pcm(samples, rate, channels);
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        // The chunks ran out before any data chunk; the message names the earliest one that was
        // needed.
        throw Bad(file, haveFormat ? "data chunk" : "fmt chunk", "missing");
    }

    private static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        // The id comes from the file and may hold any bytes, so those outside printable ASCII show
        // as '?'. The trim turns "fmt " into "fmt".
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 0x20 and < 0x7f ? (char)id[i] : '?';
        return new string(c).TrimEnd();
    }

    private static InvalidDataException Bad(string file, string field, string problem) =>
        new($"{file}: {field} {problem}");
}
