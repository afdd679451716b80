namespace Lanebrawl.Platform.Audio;

/// <summary>
/// Plays nothing and records what would have played, so a test can read the sound of a session.
/// A play counts as sounding for its clip's length at its pitch, in real time.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>One play: the clip's name, its volume and pitch, and the frame it started in.</summary>
    public readonly record struct Played(string Clip, float Volume, float Pitch, int Frame);

    // A long silent run keeps only its recent history.
    private const int MaxRecords = 4096;

    // Sized for the whole history at once, so a play never allocates.
    private readonly List<Played> _played = new(MaxRecords);
    private readonly Dictionary<int, double> _endsAt = new(MaxRecords + 1);
    private int _nextVoice;

    public IReadOnlyList<Played> Plays => _played;

    public void Clear() => _played.Clear();

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (_played.Count >= MaxRecords) _played.RemoveRange(0, MaxRecords / 2);
        _played.Add(new Played(clip.name, volume, pitch, World.HasCurrent ? World.Current.Clock.frameCount : 0));
        double now = Now();
        if (_endsAt.Count >= MaxRecords)
            foreach (var (v, end) in _endsAt) if (end <= now) _endsAt.Remove(v);
        int voice = ++_nextVoice;
        _endsAt[voice] = now + clip.length / Math.Max(pitch, 0.01f);
        return voice;
    }

    public bool IsPlaying(int voice)
    {
        if (!_endsAt.TryGetValue(voice, out var end)) return false;
        if (Now() < end) return true;
        _endsAt.Remove(voice);
        return false;
    }

    public void Stop(int voice) => _endsAt.Remove(voice);

    public void Close() => _endsAt.Clear();

    private static double Now() => World.HasCurrent ? World.Current.Clock.realtimeAsDouble : 0;
}
