using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// Plays a shipped level headless as its description's plan says: hold the pointer and steer to each
/// lane until the fighter passes each fraction of the main road (measured from where the fighter is,
/// also on a branch or in a jump), then on to the end. At the boss it taps while a duel asks for taps.
/// The log says what the run met, for the message of a failing check.
/// </summary>
public sealed class LevelWalkthrough : IDisposable
{
    private readonly GameHarness _game = new();
    private SplinePath _road = null!;
    private double _at;

    public LevelWalkthrough(string name)
    {
        Description = LevelSets.Read(DescriptionFile(name), name);
        var design = Resources.Load<GameDesignAsset>("design/GameDesign");
        int regular = Array.IndexOf(design.levelsProgressionMonkeyBar, "levels/" + name);
        VipIndex = Array.IndexOf(design.vipGatesLevels, "levels/" + name);
        // Entry n of the list is played at level n, entry 0 at the list's length; the tutorial at level 0.
        CurrentLevel = design.tutorialLevel[0] == "levels/" + name ? 0
            : regular > 0 ? regular
            : regular == 0 ? design.levelsProgressionMonkeyBar.Length
            : VipIndex >= 0 ? 1
            : throw new InvalidOperationException($"the design names no level {name}");
    }

    public static string DescriptionFile(string name) => Path.Combine(RepoPaths.Root, LevelSets.All[0].Descriptions, name + ".json");

    /// <summary>The shipped levels, by the names of their descriptions.</summary>
    public static TheoryData<string> Shipped()
    {
        var data = new TheoryData<string>();
        foreach (var file in LevelSets.Descriptions(Path.Combine(RepoPaths.Root, LevelSets.All[0].Descriptions)))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    internal LevelDescription Description { get; }
    public int CurrentLevel { get; }
    public int VipIndex { get; }
    public bool Vip => VipIndex >= 0;
    public List<string> Log { get; } = new();
    public GameHarness Game => _game;

    public FinalGameType? Fight { get; private set; }
    public int LevelAtTheBoss { get; private set; }
    public bool BossBeaten { get; private set; }
    public bool Completed { get; private set; }
    public string? FailedBy { get; private set; }

    /// <summary>Changes the saved record before the run, as a returning player's file holds it.</summary>
    public Action<PlayerData>? EditRecord { get; init; }

    /// <summary>Plays on the simulated ad network with a rewarded video ready, rather than with no ads at all.</summary>
    public AdNetworkSettings? Ads { get; init; }

    /// <summary>What the run does when a pit stop is offered: takes it by its button, or runs past the offer.</summary>
    public bool TakePitStop { get; set; }

    /// <summary>Each pit-stop offer the run met, and what it did about it.</summary>
    public int PitStopsOffered { get; private set; }

    /// <summary>Loads the level and runs its first frames, up to the first press.</summary>
    public void Load()
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = CurrentLevel;
            r.vipLevelIndex = Math.Max(0, VipIndex);
            EditRecord?.Invoke(r);
        });
        if (Ads is { } ads) _game.BootWithAdsReady(ads);
        else _game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        // Played unseen: nothing here looks at the screen, and drawing is most of a frame's time.
        _game.World.Draw = null;
        SaveLoadManager.Instance.isVipLevel = Vip;
        GameEvents.OnPlayerIncreaseLevel += (level, delta, scale, first, revive, pickup) => { if (!first) Log.Add($"{delta:+0;-0} = {level}"); };
        GameEvents.OnPlayerDefeated += (revive, id) => Log.Add($"defeated by {id}");
        GameEvents.OnLevelFailed += (level, id, revive, boss) => { FailedBy ??= id; Log.Add($"failed {id}"); };
        GameEvents.OnPlayerBossFight += type =>
        {
            Fight = type;
            LevelAtTheBoss = PlayerController.instance!.characterLevel;
            Log.Add($"boss {type} at {LevelAtTheBoss}");
        };
        GameEvents.OnBossDefeated += (type, m) => { BossBeaten = true; Log.Add($"beaten {m:0.##}"); };
        GameEvents.OnLevelCompleted += (level, score) => { Completed = true; Log.Add("completed"); };
        _game.Host.Step(3);
        PitStop = EngineObject.FindObjectOfType<PitStopController>();
    }

    public void Start()
    {
        Load();
        _game.PressToStart();
        _road = _game.Player.GetComponent<SplineFollower>()!.spline!;
    }

    /// <summary>Where the fighter is along the main road, looked for near where it last was.</summary>
    public double At => _at;

    private bool Over => GameEvents.levelEnded || Fight is not null;

    public void Follow(double[][] plan)
    {
        PlayTo(plan, 1.0);
        float last = plan.Length > 0 ? (float)plan[^1][1] : 0f;
        for (int frame = 0; frame < 60 * 90 && !Over; frame++) Steer(last);
    }

    private int _step;

    /// <summary>Follows the plan until the fighter passes a fraction of the road; a later call goes on from there.</summary>
    public void PlayTo(double[][] plan, double until)
    {
        for (; _step < plan.Length; _step++)
        {
            var step = plan[_step];
            for (int frame = 0; frame < 60 * 90 && _at < Math.Min(step[0], until) && !Over; frame++)
            {
                Steer((float)step[1]);
                _at = _road.Project(_game.Player.transform.position, _at - 0.02, _at + 0.05).percent;
            }
            if (_at >= until || Over) return;
        }
    }

    // A finger that has reached the screen's edge and still has to go that way is lifted and put down in the middle.
    private void Steer(float lane)
    {
        var host = _game.Host;
        if (PitStopOffer() is { } accept)
        {
            PitStopsOffered++;
            Log.Add(TakePitStop ? "pit stop taken" : "pit stop passed");
            if (TakePitStop)
            {
                // The finger leaves the road to press the offer's button, then goes back to steering.
                host.PointerUp();
                host.Step();
                var r = accept.GetComponent<UIRect>()!.GetScreenRect();
                host.TapCentre(r);
                host.PointerDown(_game.World.Screen.width / 2f, _game.World.Screen.height * 0.3f);
                host.Step();
                return;
            }
        }
        float x = _game.World.Input.mousePosition.X, width = _game.World.Screen.width;
        float err = lane - _game.Movement.XOffset;
        if ((x <= 0.5f && err < -0.05f) || (x >= width - 0.5f && err > 0.05f))
        {
            host.PointerUp();
            host.Step();
            host.PointerDown(width / 2f, _game.World.Screen.height * 0.3f);
            host.Step();
            return;
        }
        _game.SteerStep(lane);
    }

    private PitStopController? _offered;

    /// <summary>The level's pit stop, when it has one.</summary>
    public PitStopController? PitStop { get; private set; }

    // The accept button of an offer that has just opened (each offer is answered once).
    private UIButton? PitStopOffer()
    {
        var pit = PitStop;
        if (pit is null || !pit.OfferOpen || ReferenceEquals(_offered, pit)) return null;
        if (pit.rvPopUp is not { Shown: true, GetIt: { gameObject.activeSelf: true } accept }) return null;
        _offered = pit;
        return accept;
    }

    /// <summary>Plays the way through and the fight to the level's completion.</summary>
    public void Win()
    {
        Start();
        Follow(Description.Win);
        _game.Host.PointerUp();
        if (Fight is null || FailedBy is not null) return;
        var fight = FinalGameManager.instance!;
        if (Fight == FinalGameType.NormalBossFightInput)
        {
            if (!_game.Host.RunUntil(() => fight.PlayerCanAttack || GameEvents.levelEnded, 3f)) return;
            for (int i = 0; i < 200 && fight.PlayerCanAttack; i++) _game.Host.Tap(_game.World.Screen.width / 2f, _game.World.Screen.height * 0.3f);
        }
        _game.Host.RunUntil(() => Completed || FailedBy is not null, 20f);
    }

    /// <summary>Plays the losing plan until the run ends.</summary>
    public void Lose()
    {
        Start();
        Follow(Description.Lose!.Steer);
        _game.Host.RunUntil(() => FailedBy is not null, 3f);
    }

    public string Story => string.Join(", ", Log);

    public void Dispose() => _game.Dispose();
}
