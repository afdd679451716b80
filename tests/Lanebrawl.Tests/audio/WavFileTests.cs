/*
 * Encodes a short ramp of samples and reads it back through AudioClip, first intact and then with
 * one damage at a time. The damages are written at fixed byte offsets, which hold as long as the
 * encoder puts a 44-byte header before the samples: format chunk from 12, data chunk from 36.
 * Every refusal must name the file and the field at fault.
 */
using System.Buffers.Binary;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class WavFileTests
{
    /// <summary>
    /// Zero, both signs and both ends of the 16-bit range, so a sign or byte-order mistake shows.
    /// </summary>
    private static readonly short[] Ramp = [0, 1000, -1000, short.MaxValue, short.MinValue, 7];

    [Fact]
    public void Samples_survive_a_round_trip_and_extra_chunks_are_skipped()
    {
        var file = WavFile.Encode(Ramp, 22050);
        Assert.Equal(44 + Ramp.Length * 2, file.Length);

        // A tagging chunk of odd length (padded) between the format and the samples.
        var tagged = file[..36].Concat("LIST"u8.ToArray()).Concat(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 }).Concat(file[36..]).ToArray();
        // The chunk declares 3 bytes but takes up 4, so a reader that ignores the padding would
        // look for the data chunk one byte early.
        foreach (var bytes in new[] { file, tagged })
        {
            var clip = AudioClip.FromWav("ramp", bytes, "ramp.wav");
            Assert.Equal(Ramp, clip.Data.ToArray());
            Assert.Equal(22050, clip.frequency);
            Assert.Equal(1, clip.channels);
            Assert.Equal(Ramp.Length / 22050f, clip.length);
        }
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "not riff", "header" },
        { "float samples", "audio format" },
        { "8 bit", "bits per sample" },
        { "3 channels", "channels" },
        { "zero rate", "sample rate" },
        { "block align", "block align" },
        { "data past the end", "data chunk says" },
        { "no data", "data chunk missing" },
        { "data before format", "fmt chunk missing" },
        { "half a stereo frame", "data chunk is" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_damaged_file_is_refused_naming_the_file_and_the_field(string damage, string field)
    {
        var bytes = WavFile.Encode(Ramp, 22050);
        var s = bytes.AsSpan();
        switch (damage)
        {
            case "not riff": s[0] = (byte)'X'; break;
            case "float samples": BinaryPrimitives.WriteInt16LittleEndian(s[20..], 3); break;
            case "8 bit": BinaryPrimitives.WriteInt16LittleEndian(s[34..], 8); break;
            case "3 channels": BinaryPrimitives.WriteInt16LittleEndian(s[22..], 3); break;
            case "zero rate": BinaryPrimitives.WriteInt32LittleEndian(s[24..], 0); break;
            // One channel of 16 bits makes a block of 2 bytes, so 4 contradicts the other fields.
            case "block align": BinaryPrimitives.WriteInt16LittleEndian(s[32..], 4); break;
            // The chunk claims 1000 bytes where 12 follow.
            case "data past the end": BinaryPrimitives.WriteInt32LittleEndian(s[40..], 1000); break;
            case "no data": bytes = bytes[..36]; break;
            // Bytes 12 to 35 are cut out, so the data chunk is met with no format before it.
            case "data before format": bytes = [.. bytes[..12], .. bytes[36..]]; break;
            // Six samples in stereo are three frames of 4 bytes, 12 in all; a declared size of 10
            // ends in the middle of the third.
            case "half a stereo frame":
                bytes = WavFile.Encode(Ramp, 22050, 2);
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), 10);
                break;
        }
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", bytes, "sounds/x.wav"));
        Assert.StartsWith("sounds/x.wav: ", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_missing_clip_names_its_file()
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load("sounds/NoSuchClip"));
        Assert.Contains(Path.Combine("content", "sounds", "NoSuchClip.wav"), e.Message);
    }
}
