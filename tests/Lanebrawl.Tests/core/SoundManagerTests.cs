/*
 * Checks which clips the sound manager hands to the audio backend for each sound type, how its
 * clip rotations, pitch lists and gem timer move, and how character sounds, vibrations and the
 * manager's scene-file fields behave. The first class puts a recording backend in the static
 * Audio.Backend, starts a game fixture and then adds the manager, so a test calls PlaySound, steps
 * the world and reads back the recorded plays. The second class loads small scene files from a
 * temporary content folder into a bare world. Both classes set static state in their constructors,
 * so each Dispose has to let go of it again.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class SoundManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly GameFixture _game = new();
    private readonly SilentAudioBackend _sound = new();
    private readonly SoundManager _manager;

    public SoundManagerTests()
    {
        // The recorder goes in before the manager is created, so anything the manager sends to the
        // backend while it wakes is recorded here too.
        Audio.Backend = _sound;
        _game.StartManager();
        _manager = new GameObject("SoundManager").AddComponent<SoundManager>();
        // Six frames between chimes at 60 frames a second.
        _manager.UIGemsRate = 0.1f;
    }

    public void Dispose()
    {
        _game.Dispose();
        // Audio.Backend is static, so a fresh backend takes the recorder's place and sounds played
        // after this test do not reach its list.
        Audio.Backend = new SilentAudioBackend();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _game.World.Step(Frame);
    }

    /// <summary>
    /// A snapshot of clip names in the order they were played. Plays made after the call are not in
    /// the array, so read it after the last action.
    /// </summary>
    private string[] Played() => _sound.Plays.Select(p => p.Clip).ToArray();

    /// <summary>
    /// Rows come from the enum itself, so a newly added sound type is tested at once and is
    /// expected to play a clip of its own name unless the switch gives it another answer. xUnit
    /// builds a new test object for each row, which is why the rotating types are expected to start
    /// at clip 0.
    /// </summary>
    public static TheoryData<SoundType, string[]> EveryType()
    {
        var data = new TheoryData<SoundType, string[]>();
        foreach (var type in Enum.GetValues<SoundType>())
        {
            string[] clips = type switch
            {
                SoundType.Die => [],
                SoundType.Punch => ["Punch0"],
                SoundType.WalkStep => ["WalkStep0"],
                SoundType.WallHit => ["PunchWall", "WallHit"],
                // A gem landing before any gems set off is thinned out like any other.
                SoundType.UIGemsGone => [],
                _ => [type.ToString()],
            };
            data.Add(type, clips);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryType))]
    public void Each_type_plays_its_own_shipped_clip(SoundType type, string[] clips)
    {
        _manager.PlaySound(type);

        // The comparison is ordered: for WallHit the backend must get PunchWall first and WallHit
        // second.
        Assert.Equal(clips, Played());
        Assert.DoesNotContain(_game.Logged, l => l.Type >= LogType.Error);
    }

    [Fact]
    public void With_sounds_off_nothing_plays_and_neither_rotations_nor_the_gem_timer_move()
    {
        // Ten frames after the spawn the timer stands near 0.167 s. With a value other than zero,
        // a muted spawn that wrongly reset the timer would show up below.
        _manager.PlaySound(SoundType.UIGemsSpawn);
        Frames(10);
        float timer = _manager.gemsTimer;
        // Drops the spawn's own play, so the empty list further down speaks for the muted calls
        // alone.
        _sound.Clear();

        _game.Record.soundsDisabled = true;
        foreach (var type in Enum.GetValues<SoundType>()) _manager.PlaySound(type);

        Assert.Empty(_sound.Plays);
        Assert.Equal(0, _manager.punchIndex);
        Assert.Equal(0, _manager.stepIndex);
        Assert.Equal(timer, _manager.gemsTimer);
        // Muting stops PlaySound from touching the timer, but the timer itself still grows with
        // each stepped frame.
        Frames(1);
        Assert.True(_manager.gemsTimer > timer);

        _game.Record.soundsDisabled = false;
        // The muted loop included a Punch; getting Punch0 here shows that it used up no turn in
        // the rotation.
        _manager.PlaySound(SoundType.Punch);
        Assert.Equal(["Punch0"], Played());
    }

    [Fact]
    public void Punches_and_steps_take_their_clips_in_turn_each_on_its_own_rotation()
    {
        for (int i = 0; i < 5; i++)
        {
            _manager.PlaySound(SoundType.Punch);
            if (i < 4) _manager.PlaySound(SoundType.WalkStep);
        }

        Assert.Equal(["Punch0", "Punch1", "Punch2", "Punch0", "Punch1"], _sound.Plays.Where(p => p.Clip.StartsWith("Punch")).Select(p => p.Clip));
        Assert.Equal(["WalkStep0", "WalkStep1", "WalkStep2", "WalkStep0"], _sound.Plays.Where(p => p.Clip.StartsWith("WalkStep")).Select(p => p.Clip));
        // The indexes count plays and do not wrap at three. After five punches punchIndex is 5,
        // though the last clip was Punch1 (play 4 counted from 0, and 4 modulo 3 is 1).
        Assert.Equal(5, _manager.punchIndex);
        Assert.Equal(4, _manager.stepIndex);
    }

    [Fact]
    public void Plays_of_one_type_overlap_rather_than_cut_each_other_off()
    {
        _manager.PlaySound(SoundType.Gems);
        _manager.PlaySound(SoundType.Gems);

        // The recorder numbers its plays from 1; a restart would have stopped the first.
        Assert.Equal(["Gems", "Gems"], Played());
        Assert.True(_sound.IsPlaying(1));
        Assert.True(_sound.IsPlaying(2));
    }

    [Fact]
    public void Gem_landings_closer_than_the_rate_chime_once_and_a_silent_one_does_not_restart_the_timer()
    {
        // The spawn sets the timer to zero. Seven frames make about 0.117 s, past the rate of 0.1
        // s, so the first landing chimes and sets it to zero again. Seven also keeps clear of the
        // six-frame boundary, where summed floats could fall on either side.
        _manager.PlaySound(SoundType.UIGemsSpawn);
        Frames(7);
        _manager.PlaySound(SoundType.UIGemsGone);
        Frames(4);
        // 4 frames after the chime: too soon.
        _manager.PlaySound(SoundType.UIGemsGone);
        Frames(3);
        // 7 frames after the chime, 3 after the silent one: the chime's timer counts.
        _manager.PlaySound(SoundType.UIGemsGone);

        Assert.Equal(["UIGemsSpawn", "UIGemsGone", "UIGemsGone"], Played());
        // Zero, because the last landing did chime and so restarted the timer.
        Assert.Equal(0f, _manager.gemsTimer);
    }

    [Fact]
    public void Gems_setting_off_always_play_and_restart_the_timer()
    {
        // Two in the same frame and a third one frame later are all closer than the rate, yet each
        // is heard: the rate thins out landings, not spawns.
        _manager.PlaySound(SoundType.UIGemsSpawn);
        _manager.PlaySound(SoundType.UIGemsSpawn);
        Frames(1);
        _manager.PlaySound(SoundType.UIGemsSpawn);
        Assert.Equal(["UIGemsSpawn", "UIGemsSpawn", "UIGemsSpawn"], Played());

        // After twenty frames (0.333 s) a landing would be due a chime. The spawn takes the timer
        // back to zero first, so the landing in the same frame stays silent.
        Frames(20);
        _manager.PlaySound(SoundType.UIGemsSpawn);
        _manager.PlaySound(SoundType.UIGemsGone);
        Assert.Equal(4, _sound.Plays.Count(p => p.Clip == "UIGemsSpawn"));
        Assert.DoesNotContain("UIGemsGone", Played());

        Frames(7);
        _manager.PlaySound(SoundType.UIGemsGone);
        Assert.Equal("UIGemsGone", Played()[^1]);
    }

    [Fact]
    public void The_gem_timer_counts_game_time_and_stands_still_while_the_game_is_frozen()
    {
        _manager.PlaySound(SoundType.UIGemsSpawn);
        Time.timeScale = 0f;
        // Sixty frames would be a full second at normal speed, ten times the rate. At time scale 0
        // they add nothing, so the landing is silent.
        Frames(60);
        _manager.PlaySound(SoundType.UIGemsGone);
        Assert.Equal(0f, _manager.gemsTimer);

        Time.timeScale = 0.5f;
        Frames(10);
        // Ten frames at half speed are 0.083 s of game time, short of the rate.
        _manager.PlaySound(SoundType.UIGemsGone);
        // Thirteen frames at half speed are 13/120 s, about 0.108 s, which is past the rate, so
        // this landing chimes.
        Frames(3);
        _manager.PlaySound(SoundType.UIGemsGone);

        Assert.Equal(["UIGemsSpawn", "UIGemsGone"], Played());
    }

    [Fact]
    public void A_wall_hit_plays_the_punch_on_the_wall_too_and_pitches_come_from_their_lists()
    {
        // A fixed seed makes the thirty draws the same on each run. Without it, a run could by
        // chance miss one of the listed pitches and fail the Distinct checks.
        GameRandom.Reseed(7);
        _manager.glovesPitch = [0.5f, 2f];
        _manager.wallPitch = [0.7f, 0.8f, 0.9f];

        for (int i = 0; i < 30; i++)
        {
            _manager.PlaySound(SoundType.WallHit);
            _manager.PlaySound(SoundType.Gloves);
        }

        var byClip = _sound.Plays.GroupBy(p => p.Clip).ToDictionary(g => g.Key, g => g.Select(p => p.Pitch).ToList());
        Assert.Equal(["Gloves", "PunchWall", "WallHit"], byClip.Keys.Order());
        // Thirty wall hits give thirty plays of PunchWall as well as thirty of WallHit, beside the
        // thirty Gloves.
        Assert.All(byClip.Values, pitches => Assert.Equal(30, pitches.Count));
        Assert.Equal([0.5f, 2f], byClip["Gloves"].Distinct().Order());
        Assert.Equal([0.7f, 0.8f, 0.9f], byClip["WallHit"].Distinct().Order());
        // The punch that goes with a wall hit keeps pitch 1 and takes nothing from wallPitch.
        Assert.All(byClip["PunchWall"], p => Assert.Equal(1f, p));
    }

    [Fact]
    public void A_scene_reload_brings_a_second_manager_that_destroys_itself_and_the_first_plays_on()
    {
        // The game scene file carries its own sound manager; the one this test woke came first.
        GameBoot.Configure(_game.World);
        _game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        _manager.PlaySound(SoundType.Punch);
        // Counted after a sound has been played, as the baseline for the reloads: speakers added
        // again by a second manager would raise the count.
        int speakers = _manager.transform.childCount;

        for (int load = 0; load < 2; load++)
        {
            _game.World.Scenes.LoadScene(GameBoot.GameScene);
            Frames(3); // the old scene goes under the loading cover, the new one comes, then starts

            Assert.Same(_manager, SoundManager.Instance);
            Assert.Single(EngineObject.FindObjectsOfType<SoundManager>());
            Assert.Equal(speakers, _manager.transform.childCount);
        }
        _manager.PlaySound(SoundType.Punch);
        // Punch1 follows Punch0 across two reloads, so the rotation index lived on with the first
        // manager.
        Assert.Equal(["Punch0", "Punch1"], Played());
    }

    [Fact]
    public void Only_a_model_under_the_player_makes_step_and_punch_sounds()
    {
        var enemy = new GameObject("Enemy");
        var model = new GameObject("Model");
        model.transform.SetParent(enemy.transform, worldPositionStays: false);
        var sound = model.AddComponent<CharacterSound>();

        sound.PlayStepSound();
        sound.PlayPunchSound();

        Assert.False(sound.isPlayer);
        Assert.Empty(_sound.Plays);
        // A punch that slipped through would have moved the index to 1.
        Assert.Equal(0, _manager.punchIndex);
    }

    /// <summary>
    /// The cast value 3 lies beside the three named strengths and is expected to give no vibration
    /// at all, not the nearest one.
    /// </summary>
    public static TheoryData<ImpactFeedback, VibrationEffect[]> Impacts => new()
    {
        { ImpactFeedback.Light, [VibrationEffect.Tick] },
        { ImpactFeedback.Medium, [VibrationEffect.Click] },
        { ImpactFeedback.Heavy, [VibrationEffect.HeavyClick] },
        { (ImpactFeedback)3, [] },
    };

    [Theory]
    [MemberData(nameof(Impacts))]
    public void Each_impact_strength_plays_its_predefined_vibration_unless_vibration_is_off(ImpactFeedback feedback, VibrationEffect[] expected)
    {
        // Vibration.Calls is static and may hold calls from earlier tests, so it is emptied before
        // each of the two halves.
        Vibration.Clear();
        HapticFeedback.Impact(feedback);
        Assert.Equal(expected, Vibration.Calls.Select(c => c.Effect));

        Vibration.Clear();
        _game.Record.vibrationDisabled = true;
        HapticFeedback.Impact(feedback);
        Assert.Empty(Vibration.Calls);
    }
}

/// <summary>The sound manager's tunables in a scene file.</summary>
public sealed class SoundManagerContentTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly World _world = new();

    public SoundManagerContentTests()
    {
        World.Current = _world;
        GameContent.RegisterComponents();
    }

    public void Dispose()
    {
        _world.Shutdown();
        _content.Dispose();
        World.Leave(_world);
    }

    [Fact]
    public void A_scene_file_sets_the_pitches_and_the_gem_rate()
    {
        _content.Json("scenes/game", """
            {"objects": [{"name": "SoundManager", "components": [{"type": "SoundManager",
              "fields": {"glovesPitch": [1.5], "wallPitch": [0.5, 0.6], "UIGemsRate": 0.25}}]}]}
            """);
        // A build list of one scene makes index 0 the scene written above.
        _world.Scenes.SetBuildList([new ContentScene("game")]);

        _world.Scenes.LoadImmediate(0);

        var manager = SoundManager.Instance!;
        Assert.Equal([1.5f], manager.glovesPitch);
        Assert.Equal([0.5f, 0.6f], manager.wallPitch);
        Assert.Equal(0.25f, manager.UIGemsRate);
    }

    /// <summary>
    /// Each row pairs one field, written as JSON text, with the end of the message it must cause:
    /// object name, component and field, then the complaint. In a list the bad element is named by
    /// its index from 0, so [1, 0] is reported at wallPitch[1]. A pitch must be above 0, while a
    /// rate of exactly 0 is within its limit.
    /// </summary>
    public static TheoryData<string, string> BrokenFields => new()
    {
        { "\"glovesPitch\": []", "SoundManager: SoundManager.glovesPitch: must not be empty" },
        { "\"wallPitch\": [1, 0]", "SoundManager: SoundManager.wallPitch[1]: must be above 0, found 0" },
        { "\"UIGemsRate\": -1", "SoundManager: SoundManager.UIGemsRate: must be at least 0, found -1" },
    };

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void A_scene_file_with_a_pitch_list_or_rate_the_manager_cannot_use_is_refused(string fields, string error)
    {
        // The fields text is pasted into the JSON as it stands, so each row has to be a complete
        // name and value pair.
        _content.Json("scenes/broken",
            "{\"objects\": [{\"name\": \"SoundManager\", \"components\": [{\"type\": \"SoundManager\", \"fields\": {" + fields + "}}]}]}");
        _world.Scenes.SetBuildList([new ContentScene("broken")]);

        var e = Assert.Throws<ContentException>(() => _world.Scenes.LoadImmediate(0));

        Assert.Equal("content/scenes/broken.json: " + error, e.Message);
        // The refusal must also leave no half-loaded manager behind in the static Instance.
        Assert.Null(SoundManager.Instance);
    }
}
