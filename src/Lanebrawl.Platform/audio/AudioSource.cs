namespace Lanebrawl.Platform.Audio;

/// <summary>
/// Plays clips from an object: <see cref="Play"/> restarts the source's own clip,
/// <see cref="PlayOneShot"/> adds a play that overlaps whatever the source is already playing.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed: 2 is an octave up and half as long.</summary>
    public float pitch = 1f;

    private int _main = -1;
    private readonly List<int> _oneShots = new();

    /// <summary>Whether any play of this source is still sounding.</summary>
    public bool isPlaying
    {
        get
        {
            var backend = Audio.Backend;
            if (_main >= 0 && backend.IsPlaying(_main)) return true;
            Prune(backend);
            return _oneShots.Count > 0;
        }
    }

    public void Play()
    {
        if (clip is null || !isActiveAndEnabled) return;
        var backend = Audio.Backend;
        if (_main >= 0) backend.Stop(_main);
        _main = backend.Play(clip, Volume(1f), pitch);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        var backend = Audio.Backend;
        Prune(backend);
        _oneShots.Add(backend.Play(oneShot, Volume(volumeScale), pitch));
    }

    public void Stop()
    {
        var backend = Audio.Backend;
        if (_main >= 0) backend.Stop(_main);
        _main = -1;
        foreach (var v in _oneShots) backend.Stop(v);
        _oneShots.Clear();
    }

    protected internal override void OnDisable() => Stop();

    private float Volume(float scale)
    {
        float v = volume * scale;
        return float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    }

    // A plain loop: a predicate capturing the backend would allocate on every play.
    private void Prune(IAudioBackend backend)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
    }
}
