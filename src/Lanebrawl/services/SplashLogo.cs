using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// The splash scene's logo: shown for a moment (real time) while the game scene loads, which becomes
/// active only once the publisher core has reported itself initialised.
/// </summary>
public sealed class SplashLogo : Component
{
    public float showSeconds = 0.8f;
    public int nextScene = 1;

    /// <summary>The design whose first level is built ahead while the logo stands.</summary>
    public GameDesignAsset? levels;

    // When the core said it was ready, in seconds since the process started (for the start-up line).
    private double _coreReadyAt = -1;
    private double _logoEndsAt;
    private SceneLoadOperation? _load;

    // Everything the game scene needs is ready, and the logo's time is over: only the core is awaited.
    private bool _logoDone;

    // The longest frame the logo stood through after its first, in seconds (the frame cap's wait included).
    private float _longestFrame;
    private int _frames;

    protected override void Start()
    {
        if (VexoCore.IsInitialized) _coreReadyAt = ProcessClock.Seconds;
        else VexoCore.OnInitialized += CoreReady;
        StartCoroutine(ShowThenLoad());
    }

    private void CoreReady()
    {
        _coreReadyAt = ProcessClock.Seconds;
        VexoCore.OnInitialized -= CoreReady;
        // The core comes in the middle of a frame: the game scene is let in at that frame's end, not the next one's.
        if (_logoDone) Activate();
    }

    protected override void OnDestroy() => VexoCore.OnInitialized -= CoreReady;

    protected override void Update()
    {
        // A frame's time is read in the next one: the second frame's is the first's, the start's own.
        if (_frames++ > 1) _longestFrame = Math.Max(_longestFrame, Time.unscaledDeltaTime);
    }

    private System.Collections.IEnumerator ShowThenLoad()
    {
        var world = World.Current;
        _load = world.Scenes.LoadSceneAsync(nextScene);
        float shownAt = Time.realtimeSinceStartup;
        _logoEndsAt = ProcessClock.Seconds + showSeconds;
        // The logo is on screen first. Reading the game scene's files and building its objects asleep takes
        // far longer than a frame: a worker does it, with the pools' copies and the level the scene will
        // play, while the logo keeps its frames (nothing else reads the content meanwhile). Then the 3D
        // drawing and the pictures are made ready here, a share in each frame.
        yield return null;
        var design = levels;
        int scene = nextScene;
        var read = Task.Run(() =>
        {
            // A wait on the task may run it on the waiting thread itself: that thread's world is kept.
            var previous = World.CurrentOrNull;
            World.Current = world;
            try
            {
                world.Scenes.Prepare(scene);
                ObjectPooler.BuildPoolsAhead(world.Scenes.Prepared(scene));
                if (design is not null) LevelGenerator.BuildFirstLevelAhead(design);
            }
            finally
            {
                if (previous is null) World.Leave(world);
                else World.Current = previous;
            }
        });
        // A worker slower than the logo's time: the logo stands on while it works, as long as the world runs
        // on the wall's time (give or take a frame). A world that runs well ahead of it (headless, on a clock
        // of its own) waits for the worker then, as the load would only do the same work again.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        float workFrom = Time.realtimeSinceStartup;
        bool OnTheWallsTime() => Time.realtimeSinceStartup - workFrom < wall.Elapsed.TotalSeconds + 0.05;
        while (!read.IsCompleted && (Time.realtimeSinceStartup - shownAt < showSeconds || OnTheWallsTime()))
            yield return null;
        read.GetAwaiter().GetResult();
        world.Rendering.WarmUp();
        do yield return null; while (world.Rendering.WarmingUp);
        float left = showSeconds - (Time.realtimeSinceStartup - shownAt);
        if (left > 0f) yield return new WaitForSecondsRealtime(left);
        _logoDone = true;
        if (VexoCore.IsInitialized) Activate();
    }

    private void Activate()
    {
        if (_load is not { allowSceneActivation: false } load) return;
        Log.Info($"splash: the logo's time ended {_logoEndsAt:F3} s and the publisher core was ready {_coreReadyAt:F3} s after the process started; its longest frame after the first took {_longestFrame * 1000:F1} ms");
        load.allowSceneActivation = true;
    }
}
