/*
 * Runs each clip recipe again, encodes the samples and compares them byte for byte with the
 * shipped WAV file, so a changed recipe needs its file written anew; the loaded clip's rate,
 * channels and length are checked too.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class SoundClipTests
{
    public static TheoryData<string> Clips => new(ClipRecipes.All.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_shipped_clip_is_what_the_generator_makes(string name)
    {
        var make = ClipRecipes.All.Single(r => r.Name == name).Make;
        var shipped = File.ReadAllBytes(AudioClip.FileFor("sounds/" + name));
        Assert.Equal(WavFile.Encode(make(), SynthClip.Rate), shipped);

        var clip = AudioClip.Load("sounds/" + name);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.05f, 1.5f);
    }
}
