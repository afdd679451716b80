using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>Where a window test starts: the player's record, the level, and what is open on screen.</summary>
internal sealed record GameState
{
    /// <summary>The level about to be played (the record's <c>currentLevel</c>).</summary>
    public int Level { get; init; }

    /// <summary>The coming level is a VIP level.</summary>
    public bool Vip { get; init; }

    /// <summary>Anything else in the record, written before the game starts as a returning player has it.</summary>
    public Action<PlayerData>? Record { get; init; }

    /// <summary>Play the small levels under levels/test instead of the shipped ones.</summary>
    public bool TestLevels { get; init; }

    /// <summary>The wall clock's date and time when the game starts (the system's when not set).</summary>
    public DateTime? Clock { get; init; }

    /// <summary>Preferences written before the game starts, as a returning player has them.</summary>
    public Action? Prefs { get; init; }

    /// <summary>The simulated ad network to start with, rewarded videos ready before the level is shown; none when not set.</summary>
    public AdNetworkSettings? Ads { get; init; }

    /// <summary>Opens a screen, or does anything else, once the level stands and the scene has settled.</summary>
    public Action<GameHarness>? Screen { get; init; }
}

/// <summary>
/// The real game scene in a 540x960 window at a given state, on the manual clock, for tests that keep
/// what a player sees in artifacts/: open it, optionally play on, take shots. Frames run without drawing
/// (fast) unless <see cref="Drawing"/> is set; a shot always draws the frame it keeps.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly WindowHost _window;
    private readonly SceneRenderer _renderer;
    private bool _drawing;

    private GameWindow(WindowHost window, GameState state)
    {
        _window = window;
        _renderer = new SceneRenderer(window.Backend!);
        Game = new GameHarness(testLevels: state.TestLevels);
        Game.SeedRecord(r =>
        {
            r.currentLevel = state.Level;
            state.Record?.Invoke(r);
        });
        if (state.Clock is { } clock) Game.World.WallClock.Set(clock);
        if (state.Prefs is { } prefs)
        {
            prefs();
            PlayerPrefs.Save();
        }
        Game.World.Draw = null;
        if (state.Ads is { } ads) Game.BootWithAdsReady(ads);
        else Game.World.Scenes.LoadImmediate(GameBoot.GameScene);
        SaveLoadManager.Instance.isVipLevel = state.Vip;
        // The level stands after the gate's first frame; a few more let its pieces take their places.
        Host.Step();
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectOfType<LevelGenerator>()?.spawnedLevel is not null, 10f),
            "the game scene built no level");
        Host.Step(10);
        // The loading overlay fades once the level stands: what a player sees starts after it.
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectOfType<LoadingUI>()?.Canvas is not { enabled: true }, 5f),
            "the loading overlay never went");
        state.Screen?.Invoke(Game);
    }

    /// <summary>
    /// Opens the window and the game at <paramref name="state"/> (the first level, a new player, when none).
    /// <paramref name="uncapped"/> lets a frame end as soon as it is drawn, so a timed frame shows its own cost.
    /// </summary>
    public static GameWindow Open(GameState? state = null, bool uncapped = false)
    {
        var window = WindowShots.OpenWindow(targetFps: uncapped ? 0 : 60);
        try
        {
            return new GameWindow(window, state ?? new GameState());
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    public GameHarness Game { get; }

    public HeadlessHost Host => Game.Host;

    /// <summary>Draws every frame in the window (for measuring it), not only the shots.</summary>
    public bool Drawing
    {
        get => _drawing;
        set
        {
            _drawing = value;
            Game.World.Draw = value ? _renderer.Render : null;
        }
    }

    /// <summary>Runs one drawn frame and keeps it as artifacts/<paramref name="name"/>.png.</summary>
    public string Shot(string name)
    {
        Game.World.Draw = _renderer.Render;
        Host.Step();
        Game.World.Draw = _drawing ? _renderer.Render : null;
        WindowShots.Shot(name);
        return Path.Combine(RepoPaths.Artifacts, name + ".png");
    }

    public void Dispose()
    {
        Game.Dispose();
        _window.Dispose();
    }
}
