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

    protected override void Start() => StartCoroutine(ShowThenLoad());

    private System.Collections.IEnumerator ShowThenLoad()
    {
        var load = World.Current.Scenes.LoadSceneAsync(nextScene);
        float shownAt = Time.realtimeSinceStartup;
        // The logo is on screen first; while it stands still the game scene is read and built ahead, then
        // the 3D drawing is made ready, one frame each.
        yield return null;
        World.Current.Scenes.Prepare(nextScene);
        yield return null;
        World.Current.Rendering.WarmUp();
        yield return null; // the clock has moved on past the work
        float left = showSeconds - (Time.realtimeSinceStartup - shownAt);
        if (left > 0f) yield return new WaitForSecondsRealtime(left);
        if (!VexoCore.IsInitialized) yield return new WaitUntil(static () => VexoCore.IsInitialized);
        load.allowSceneActivation = true;
    }
}
