/*
 * Drives AudioSource against a silent backend that records its plays, so clip order, volume and
 * pitch can be asserted without sound hardware. The constructor makes a fresh world current and
 * installs the backend, and both must be in place before a test creates a source. Time passes when
 * a test steps the world by 1/60 s, which is how a play comes to its end.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class AudioSourceTests : IDisposable
{
    private readonly World _world = new();
    private readonly SilentAudioBackend _silent = new();

    public AudioSourceTests()
    {
        World.Current = _world;
        Audio.Backend = _silent;
    }

    public void Dispose()
    {
        // The backend is static, so a new one keeps later code from adding to this test's record.
        Audio.Backend = new SilentAudioBackend();
        World.Leave(_world);
    }

    // 0.1 s at 22050 Hz.
    private static AudioClip Clip(string name) => AudioClip.Create(name, new short[2205], 22050);

    private AudioSource Source(AudioClip? clip = null)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    private void Run(float seconds)
    {
        // Rounding guards the step count: a product such as 0.05 * 60 may land just under 3, and a
        // bare cast would lose a step.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) _world.Step(1f / 60f);
    }

    [Fact]
    public void One_shots_overlap_and_end_with_their_clip()
    {
        var source = Source();
        source.pitch = 1.5f;
        source.volume = 0.5f;
        var thump = Clip("thump");
        source.PlayOneShot(thump);
        _world.Step(1f / 60f);
        source.PlayOneShot(thump, 0.5f);

        // The second volume is the source's 0.5 times the play's own 0.5, which gives 0.25.
        Assert.Equal(
            [new("thump", 0.5f, 1.5f, 0), new("thump", 0.25f, 1.5f, 1)],
            _silent.Plays);
        Assert.True(source.isPlaying);
        // The second play started a frame later and lasts 0.1 s / 1.5.
        Run(0.05f);
        // Three steps reach 0.05 s, short of the 0.067 s the play lasts; three more reach 0.1 s,
        // past its end.
        Assert.True(source.isPlaying);
        Run(0.05f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_restarts_the_source_clip_and_Stop_silences_every_play()
    {
        var source = Source(Clip("chime"));
        source.Play();
        source.Play();
        source.PlayOneShot(Clip("blip"));
        Assert.Equal(["chime", "chime", "blip"], _silent.Plays.Select(p => p.Clip));
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void An_inactive_source_plays_nothing_and_deactivating_stops_it()
    {
        var source = Source(Clip("chime"));
        source.Play();
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);

        source.Play();
        source.PlayOneShot(Clip("blip"));
        // The one recorded play is the first, made while the object was active.
        Assert.Single(_silent.Plays);
    }

    [Fact]
    public void A_source_without_a_clip_is_silent()
    {
        var source = Source();
        source.Play();
        source.PlayOneShot(null);
        Assert.Empty(_silent.Plays);
        Assert.False(source.isPlaying);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_between_silence_and_full(float volume, float played)
    {
        var source = Source(Clip("chime"));
        source.volume = volume;
        source.Play();
        Assert.Equal(played, _silent.Plays[0].Volume);
    }
}
