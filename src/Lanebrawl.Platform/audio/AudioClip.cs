namespace Lanebrawl.Platform.Audio;

/// <summary>A sound held in memory as 16-bit PCM samples (interleaved when stereo).</summary>
public sealed class AudioClip : ISharedAsset
{
    private readonly short[] _samples;

    private AudioClip(string name, short[] samples, int frequency, int channels)
    {
        this.name = name;
        _samples = samples;
        this.frequency = frequency;
        this.channels = channels;
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => _samples.Length / channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float length => samples / (float)frequency;

    public ReadOnlySpan<short> Data => _samples;

    public static AudioClip Create(string name, short[] samples, int frequency, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency is < 1 or > WavFile.MaxSampleRate) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("samples are not whole frames", nameof(samples));
        return new AudioClip(name, samples, frequency, channels);
    }

    /// <summary>Where a clip's resource path points: content/PATH.wav beside the game.</summary>
    public static string FileFor(string path) => Path.Combine(AppContext.BaseDirectory, "content", path + ".wav");

    /// <summary>Loads content/PATH.wav; a missing or damaged file throws an error that names it.</summary>
    public static AudioClip Load(string path)
    {
        var file = FileFor(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{file}: cannot be read: {e.Message}", e);
        }
        return FromWav(Path.GetFileNameWithoutExtension(path), bytes, file);
    }

    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav, string file)
    {
        var pcm = WavFile.Decode(wav, file);
        return new AudioClip(name, pcm.Samples, pcm.SampleRate, pcm.Channels);
    }

    public override string ToString() => name;
}
