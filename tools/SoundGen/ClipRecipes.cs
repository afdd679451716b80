using static Lanebrawl.SynthMath;

namespace Lanebrawl;

/// <summary>
/// Every sound of the game, drawn from numbers. Names are the files under content/sounds/:
/// one per sound type that plays, and the rotations of punches and steps.
/// </summary>
internal static class ClipRecipes
{
    public static readonly IReadOnlyList<(string Name, Func<short[]> Make)> All =
    [
        ("Punch0", () => Punch("Punch0", 95, 2000)),
        ("Punch1", () => Punch("Punch1", 110, 2600)),
        ("Punch2", () => Punch("Punch2", 85, 3200)),
        ("WalkStep0", () => Step("WalkStep0", 70, 900)),
        ("WalkStep1", () => Step("WalkStep1", 80, 1100)),
        ("WalkStep2", () => Step("WalkStep2", 90, 1300)),
        ("Gems", Gems),
        ("Gloves", Gloves),
        ("GoldGloves", GoldGloves),
        ("Fireworks", Fireworks),
        ("WallHit", WallHit),
        ("PunchWall", PunchWall),
        ("LevelUp", LevelUp),
        ("Fever", Fever),
        ("UpgradeButton", UpgradeButton),
        ("Key", Key),
        ("Jump", Jump),
        ("UIGemsSpawn", UIGemsSpawn),
        ("UIGemsGone", UIGemsGone),
        ("EndLevelParallelSound", EndLevelParallelSound),
        ("Boost", Boost),
        ("Chest", Chest),
        ("UIEndLevel", UIEndLevel),
        ("UIFireworks", UIFireworks),
    ];

    /// <summary>Semitones above the A at 440 Hz.</summary>
    private static double Note(int semitones) => 440 * Semitones(semitones);

    private static readonly double C4 = Note(-9), G4 = Note(-2), C5 = Note(3), E5 = Note(7), G5 = Note(10),
        C6 = Note(15), E6 = Note(19), G6 = Note(22), B6 = Note(26), C7 = Note(27), D7 = Note(29), E7 = Note(31),
        G7 = Note(34), GSharp7 = Note(35);

    // A thump that drops in pitch, a slap of mid noise and a click on top.
    private static short[] Punch(string name, double body, double click) => new SynthClip(0.2, name)
        .Tone(0, 0.18, body, Wave.Sine, 1.0, attack: 0.002, decay: 0.05, glide: -12)
        .Noise(0, 0.06, 0.4, decay: 0.02, lowpass: 1200)
        .Noise(0, 0.015, 0.5, decay: 0.004, highpass: click)
        .Finish();

    // Soft: a step is heard hundreds of times a level.
    private static short[] Step(string name, double body, double scuff) => new SynthClip(0.08, name)
        .Tone(0, 0.07, body, Wave.Sine, 0.6, attack: 0.002, decay: 0.02, glide: -5)
        .Noise(0, 0.05, 0.3, decay: 0.012, lowpass: scuff, highpass: 150)
        .Finish(0.45);

    // Two bright bell notes, the second a fifth up.
    private static short[] Gems() => new SynthClip(0.4, "Gems")
        .Tone(0, 0.4, E6, Wave.Sine, 0.5, attack: 0.002, decay: 0.08)
        .Tone(0, 0.1, E6 * 2.76, Wave.Sine, 0.12, attack: 0.001, decay: 0.02)
        .Tone(0.06, 0.34, B6, Wave.Sine, 0.5, attack: 0.002, decay: 0.09)
        .Tone(0.06, 0.1, B6 * 2.76, Wave.Sine, 0.1, attack: 0.001, decay: 0.02)
        .Finish(0.7);

    private static short[] Gloves() => new SynthClip(0.18, "Gloves")
        .Tone(0, 0.16, 440, Wave.Square, 0.5, decay: 0.2, glide: 12)
        .Tone(0, 0.16, 880, Wave.Sine, 0.2, decay: 0.2, glide: 12)
        .Finish(0.7);

    // The gloves blip with a shimmer on top.
    private static short[] GoldGloves() => new SynthClip(0.55, "GoldGloves")
        .Tone(0, 0.2, C5, Wave.Square, 0.45, decay: 0.3, glide: 12)
        .Tone(0.15, 0.4, C7, Wave.Sine, 0.4, attack: 0.002, decay: 0.1)
        .Tone(0.15, 0.4, E7, Wave.Sine, 0.25, attack: 0.002, decay: 0.08, vibratoHz: 9, vibratoDepth: 0.15)
        .Finish(0.7);

    // A low boom, then crackle thinning out.
    private static short[] Fireworks() => new SynthClip(1.0, "Fireworks")
        .Noise(0, 0.45, 0.8, attack: 0.005, decay: 0.1, lowpass: 400)
        .Tone(0, 0.35, 60, Wave.Sine, 0.6, decay: 0.09, glide: -7)
        .Crackle(0.12, 0.88, 60, 0.6)
        .Finish();

    // Crunchy: a falling noise burst rounded to a few levels, with debris.
    private static short[] WallHit() => new SynthClip(0.32, "WallHit")
        .Noise(0, 0.3, 1.0, attack: 0.001, decay: 0.07, lowpass: 3000, lowpassEnd: 600)
        .Tone(0, 0.15, 140, Wave.Square, 0.4, decay: 0.04, glide: -10)
        .Crush(0, 0.32, 6)
        .Crackle(0.02, 0.25, 12, 0.4)
        .Finish();

    private static short[] PunchWall() => new SynthClip(0.25, "PunchWall")
        .Tone(0, 0.22, 75, Wave.Sine, 1.0, attack: 0.002, decay: 0.06, glide: -12)
        .Noise(0, 0.08, 0.7, decay: 0.02, lowpass: 2500)
        .Noise(0, 0.012, 0.5, decay: 0.003, highpass: 3000)
        .Finish();

    // A major arpeggio up an octave, each note with a faint octave sparkle.
    private static short[] LevelUp()
    {
        var clip = new SynthClip(0.65, "LevelUp");
        double[] notes = [C5, E5, G5, C6];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.075, dur = i == notes.Length - 1 ? 0.42 : 0.25;
            clip.Tone(at, dur, notes[i], Wave.Triangle, 0.5, decay: 0.12)
                .Tone(at, dur, notes[i] * 2, Wave.Sine, 0.15, decay: 0.08);
        }
        return clip.Finish(0.75);
    }

    // Two octaves up with a wobble and rising air.
    private static short[] Fever() => new SynthClip(0.8, "Fever")
        .Tone(0, 0.8, 220, Wave.Saw, 0.5, attack: 0.05, decay: 0.6, glide: 24, vibratoHz: 7, vibratoDepth: 0.3)
        .Tone(0, 0.8, 440, Wave.Square, 0.2, attack: 0.05, decay: 0.6, glide: 24)
        .Noise(0, 0.8, 0.15, attack: 0.3, lowpass: 800, lowpassEnd: 5000)
        .Finish(0.7);

    private static short[] UpgradeButton() => new SynthClip(0.3, "UpgradeButton")
        .Tone(0, 0.1, G5, Wave.Square, 0.4, decay: 0.06)
        .Tone(0.08, 0.22, C6, Wave.Square, 0.45, decay: 0.08)
        .Tone(0.08, 0.22, C7, Wave.Sine, 0.15, decay: 0.06)
        .Finish(0.7);

    // Three metallic pings.
    private static short[] Key()
    {
        var clip = new SynthClip(0.35, "Key");
        double[] pings = [E7, G7, D7];
        for (int i = 0; i < pings.Length; i++)
            clip.Tone(i * 0.06, 0.22, pings[i], Wave.Sine, 0.45, attack: 0.001, decay: 0.05)
                .Tone(i * 0.06, 0.1, pings[i] * 2.4, Wave.Sine, 0.15, attack: 0.001, decay: 0.02);
        return clip.Noise(0, 0.02, 0.1, decay: 0.006, highpass: 5000).Finish(0.65);
    }

    // A springy boing.
    private static short[] Jump() => new SynthClip(0.3, "Jump")
        .Tone(0, 0.28, 180, Wave.Sine, 0.8, attack: 0.003, decay: 0.1, glide: 12, vibratoHz: 18, vibratoDepth: 0.5)
        .Tone(0, 0.28, 360, Wave.Triangle, 0.2, decay: 0.08, glide: 12)
        .Finish();

    // Air opening up, and gems glinting as they leave.
    private static short[] UIGemsSpawn() => new SynthClip(0.4, "UIGemsSpawn")
        .Noise(0, 0.35, 0.4, attack: 0.08, decay: 0.12, lowpass: 1500, lowpassEnd: 6000, highpass: 300)
        .Tone(0.05, 0.2, B6, Wave.Sine, 0.25, decay: 0.05)
        .Tone(0.12, 0.2, E7, Wave.Sine, 0.2, decay: 0.05)
        .Tone(0.19, 0.2, GSharp7, Wave.Sine, 0.15, decay: 0.05)
        .Finish(0.6);

    // Tiny: up to fifty of them land in a row.
    private static short[] UIGemsGone() => new SynthClip(0.07, "UIGemsGone")
        .Tone(0, 0.07, E7, Wave.Sine, 0.6, attack: 0.001, decay: 0.02)
        .Noise(0, 0.005, 0.2, highpass: 4000)
        .Finish(0.5);

    // A major chord swelling under a cheer of noise, beneath the fireworks.
    private static short[] EndLevelParallelSound()
    {
        var clip = new SynthClip(1.2, "EndLevelParallelSound");
        foreach (var n in new[] { C4, C4 * 1.26, C4 * 1.5, C5 })
            clip.Tone(0, 1.2, n, Wave.Triangle, 0.25, attack: 0.25, decay: 0.7, vibratoHz: 5, vibratoDepth: 0.08);
        return clip.Noise(0, 1.2, 0.25, attack: 0.35, decay: 0.5, lowpass: 2500, highpass: 400).Finish(0.65);
    }

    // A whoosh that rises.
    private static short[] Boost() => new SynthClip(0.5, "Boost")
        .Noise(0, 0.5, 0.8, attack: 0.05, decay: 0.2, lowpass: 600, lowpassEnd: 7000, highpass: 200)
        .Tone(0, 0.5, 200, Wave.Saw, 0.2, attack: 0.05, decay: 0.2, glide: 19)
        .Finish();

    // A creaking lid, its thud, then a sparkling chord.
    private static short[] Chest()
    {
        var clip = new SynthClip(0.8, "Chest")
            .Tone(0, 0.25, 110, Wave.Saw, 0.35, attack: 0.02, glide: 5, vibratoHz: 30, vibratoDepth: 0.8)
            .Noise(0.22, 0.05, 0.5, decay: 0.015, lowpass: 1500);
        double[] chord = [C6, E6, G6, C7];
        for (int i = 0; i < chord.Length; i++)
            clip.Tone(0.25 + i * 0.04, 0.5, chord[i], Wave.Sine, 0.3, attack: 0.002, decay: 0.15);
        return clip.Finish();
    }

    // A short fanfare over a low root.
    private static short[] UIEndLevel()
    {
        var clip = new SynthClip(0.9, "UIEndLevel");
        double[] notes = [G4, C5, E5, G5];
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.12, dur = i == notes.Length - 1 ? 0.54 : 0.12;
            clip.Tone(at, dur, notes[i], Wave.Saw, 0.4, attack: 0.01, decay: i == notes.Length - 1 ? 0.25 : 0.1);
        }
        return clip.Tone(0.36, 0.54, C4, Wave.Triangle, 0.3, attack: 0.02, decay: 0.3).Finish(0.75);
    }

    // A whistle up, a pop, then light crackle.
    private static short[] UIFireworks() => new SynthClip(0.8, "UIFireworks")
        .Tone(0, 0.25, 900, Wave.Sine, 0.25, attack: 0.02, glide: 12)
        .Noise(0.25, 0.25, 0.5, decay: 0.07, lowpass: 900)
        .Crackle(0.3, 0.5, 40, 0.45)
        .Finish(0.7);
}
