using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// Plays the game's sound effects by type: each type has a speaker of its own under the manager,
/// punches and steps take their clips in turn, gloves and wall hits vary their pitch, and the
/// gem-arrival chime is thinned out so a shower of gems does not drown everything else.
/// A persistent singleton; a later copy destroys its own object.
/// </summary>
public sealed class SoundManager : Component, IContentValidator
{
    private const string ClipFolder = "sounds/";

    private static readonly string[] StepClipNames = ["WalkStep0", "WalkStep1", "WalkStep2"];
    private static readonly string[] PunchClipNames = ["Punch0", "Punch1", "Punch2"];

    private static readonly Singleton<SoundManager> Slot = new(DuplicateRule.KeepFirst, persistent: true);

    public static SoundManager? Instance => Slot.Instance;

    // A slightly different note for each pair of gloves, so a row of them does not drone.
    public float[] glovesPitch = [0.9f, 1f, 1.1f, 1.2f];
    public float[] wallPitch = [0.85f, 0.95f, 1.05f];

    /// <summary>Shortest game time between two gem-arrival chimes, in seconds.</summary>
    // Up to 50 gems land within about a second; a dozen chimes a second still sounds like a shower.
    public float UIGemsRate = 0.08f;

    [NonSerialized] public AudioClip?[] stepClips = [];
    [NonSerialized] public AudioClip?[] punchClips = [];

    /// <summary>The next clip of each rotation; they only grow.</summary>
    [NonSerialized] public int stepIndex;
    [NonSerialized] public int punchIndex;

    /// <summary>Game time since the gem timer was last started.</summary>
    [NonSerialized] public float gemsTimer;

    private readonly Dictionary<SoundType, AudioSource> audioSources = new();
    private bool gemsTimerRunning;

    protected override void Awake()
    {
        if (!Slot.Claim(this)) return;
        stepClips = LoadClips(StepClipNames);
        punchClips = LoadClips(PunchClipNames);
        foreach (var type in Enum.GetValues<SoundType>())
        {
            // Never played, so it has no clip.
            if (type == SoundType.Die) continue;
            var speaker = new GameObject(type.ToString());
            speaker.transform.SetParent(transform, worldPositionStays: false);
            var source = speaker.AddComponent<AudioSource>();
            source.clip = type switch
            {
                SoundType.Punch => punchClips[0],
                SoundType.WalkStep => stepClips[0],
                _ => LoadClip(type.ToString()),
            };
            audioSources[type] = source;
        }
    }

    public void PlaySound(SoundType soundToPlay)
    {
        if (SaveLoadManager.Instance.GetPlayerData().soundsDisabled) return;
        if (!audioSources.TryGetValue(soundToPlay, out var source)) return;
        switch (soundToPlay)
        {
            case SoundType.Punch:
                source.clip = punchClips[punchIndex % punchClips.Length];
                punchIndex++;
                break;
            case SoundType.WalkStep:
                source.clip = stepClips[stepIndex % stepClips.Length];
                stepIndex++;
                break;
            case SoundType.Gloves:
                source.pitch = PickPitch(glovesPitch);
                break;
            case SoundType.WallHit:
                source.pitch = PickPitch(wallPitch);
                var punchWall = audioSources[SoundType.PunchWall];
                punchWall.PlayOneShot(punchWall.clip);
                break;
            case SoundType.UIGemsGone:
                if (gemsTimer <= UIGemsRate) return;
                RestartGemsTimer();
                break;
            case SoundType.UIGemsSpawn:
                RestartGemsTimer();
                break;
        }
        source.PlayOneShot(source.clip);
    }

    private static float PickPitch(float[] pitches) => pitches[GameRandom.Range(pitches.Length)];

    // Counted in Update rather than by a sequence, so the landing chimes of a gem shower allocate nothing.
    private void RestartGemsTimer()
    {
        gemsTimer = 0f;
        gemsTimerRunning = true;
        gemsTimerStartFrame = Time.frameCount;
    }

    private int gemsTimerStartFrame = -1;

    protected override void Update()
    {
        if (gemsTimerRunning && Time.frameCount != gemsTimerStartFrame) gemsTimer += Time.deltaTime;
    }

    private static AudioClip?[] LoadClips(string[] names) => Array.ConvertAll(names, LoadClip);

    /// <summary>A clip that will not load is reported and stays silent; the rest of the game plays on.</summary>
    private static AudioClip? LoadClip(string name)
    {
        try
        {
            return AudioClip.Load(ClipFolder + name);
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        ValidatePitches(errors, nameof(glovesPitch), glovesPitch);
        ValidatePitches(errors, nameof(wallPitch), wallPitch);
        errors.AtLeast(nameof(UIGemsRate), UIGemsRate, 0f);
    }

    // A pitch is drawn from the list at every play, so it must hold at least one playable pitch.
    private static void ValidatePitches(ContentErrors errors, string field, float[] pitches)
    {
        errors.NotEmpty(field, pitches);
        for (int i = 0; i < pitches.Length; i++) errors.Positive($"{field}[{i}]", pitches[i]);
    }
}
