using Raylib_cs;

namespace Lanebrawl.Platform.Audio;

/// <summary>
/// Sound through the device. Each clip becomes one sound plus aliases that share its samples,
/// a small pool of voices, so a clip can overlap itself; when all are busy the oldest play is cut.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const int VoicesPerClip = 4;

    private sealed class ClipVoices
    {
        public required Sound[] Voices;
        public int Used;
        public readonly int[] Owner = new int[VoicesPerClip];
        public readonly long[] StartedAt = new long[VoicesPerClip];
    }

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipVoices pool, int slot)> _voices = new();
    private int _nextVoice;
    private long _playCount;

    private RaylibAudioBackend() { }

    /// <summary>The device backend, or none when no device can be opened.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (!DeviceMayExist()) return null;
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"audio: the sound library could not be loaded: {e.Message}");
        }
        return null;
    }

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (!_clips.TryGetValue(clip, out var pool))
        {
            pool = new ClipVoices { Voices = new Sound[VoicesPerClip] };
            pool.Voices[0] = Load(clip);
            pool.Used = 1;
            _clips[clip] = pool;
        }
        int slot = FreeSlot(pool);
        if (pool.Owner[slot] != 0) _voices.Remove(pool.Owner[slot]);
        var sound = pool.Voices[slot];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        // The mixer cannot play backwards or stand still.
        Raylib.SetSoundPitch(sound, float.IsNaN(pitch) ? 1f : Math.Max(pitch, 0.01f));
        Raylib.PlaySound(sound);
        int voice = ++_nextVoice;
        pool.Owner[slot] = voice;
        pool.StartedAt[slot] = ++_playCount;
        _voices[voice] = (pool, slot);
        return voice;
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        if (Raylib.IsSoundPlaying(v.pool.Voices[v.slot])) return true;
        _voices.Remove(voice);
        v.pool.Owner[v.slot] = 0;
        return false;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.pool.Voices[v.slot]);
        v.pool.Owner[v.slot] = 0;
    }

    public void Close()
    {
        foreach (var pool in _clips.Values)
        {
            for (int i = pool.Used - 1; i >= 1; i--) Raylib.UnloadSoundAlias(pool.Voices[i]);
            Raylib.UnloadSound(pool.Voices[0]);
        }
        _clips.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// On Linux, a sound card or a sound server to talk to. Without either, probing the device
    /// only fills the console with the sound library's complaints before failing.
    /// </summary>
    private static bool DeviceMayExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    private static int FreeSlot(ClipVoices pool)
    {
        for (int i = 0; i < pool.Used; i++)
            if (!Raylib.IsSoundPlaying(pool.Voices[i])) return i;
        if (pool.Used < VoicesPerClip)
        {
            pool.Voices[pool.Used] = Raylib.LoadSoundAlias(pool.Voices[0]);
            return pool.Used++;
        }
        int oldest = 0;
        for (int i = 1; i < VoicesPerClip; i++)
            if (pool.StartedAt[i] < pool.StartedAt[oldest]) oldest = i;
        return oldest;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        // The mixer copies the samples into its own buffer.
        fixed (short* data = clip.Data)
        {
            var wave = new Wave
            {
                // Frames, whatever the binding calls the field.
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
