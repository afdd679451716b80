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
    }

    protected override void OnDestroy() => VexoCore.OnInitialized -= CoreReady;

    private System.Collections.IEnumerator ShowThenLoad()
    {
        var load = World.Current.Scenes.LoadSceneAsync(nextScene);
        float shownAt = Time.realtimeSinceStartup;
        double logoEndsAt = ProcessClock.Seconds + showSeconds;
        // The logo is on screen first; while it stands still the game scene is read and built ahead, the
        // level it will play is read (and built in the frames' spare time), then the 3D drawing and the
        // pictures are made ready, one frame each.
        yield return null;
        World.Current.Scenes.Prepare(nextScene);
        yield return null;
        if (levels is not null) LevelGenerator.BuildFirstLevelAhead(levels);
        yield return null;
        World.Current.Rendering.WarmUp();
        yield return null; // the clock has moved on past the work
        float left = showSeconds - (Time.realtimeSinceStartup - shownAt);
        if (left > 0f) yield return new WaitForSecondsRealtime(left);
        if (!VexoCore.IsInitialized) yield return new WaitUntil(static () => VexoCore.IsInitialized);
        Log.Info($"splash: the logo's time ended {logoEndsAt:F3} s and the publisher core was ready {_coreReadyAt:F3} s after the process started");
        load.allowSceneActivation = true;
    }
}
