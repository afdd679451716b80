namespace Lanebrawl.Platform.Audio;

/// <summary>
/// What plays sound: the device, or the silent recorder. Each play is a voice with its own id,
/// so plays of one clip can overlap and be stopped one by one.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts one play of a clip now; the answer names that play.</summary>
    int Play(AudioClip clip, float volume, float pitch);

    bool IsPlaying(int voice);

    void Stop(int voice);

    /// <summary>Releases everything held (the host is closing).</summary>
    void Close();
}
