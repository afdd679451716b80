using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The loading overlay: it covers the screen from the moment the game scene wakes until the level has
/// been spawned, then fades out and switches its canvas off (an enabled overlay counts as a covered
/// screen for the open-panel test). Any load of a scene shows it again at once and keeps it standing while
/// the old scene goes, so the frames of the load show the cover rather than the old scene; while it stands
/// at full strength the 3D scene under it is not drawn.
/// </summary>
public sealed class LoadingUI : Component
{
    private Canvas? canvas;
    private UICanvasGroup? group;

    /// <summary>How long the fade takes; the skin's "fade" when it has one.</summary>
    [SerializeField] private float fadeSeconds = 0.35f;

    public Canvas? Canvas => canvas;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        group = GetComponent<UICanvasGroup>();
        if (UISkin.Current?.transitions.GetValueOrDefault("fade") is { } fade) fadeSeconds = fade.duration;
        if (canvas is not null) canvas.enabled = true;
        Cover(true);
        GameEvents.OnLevelGenerated.Subscribe(this, HideLoading);
        gameObject.world.Scenes.loadRequested += HandleLoadRequested;
    }

    protected override void OnDestroy()
    {
        gameObject.world.Scenes.loadRequested -= HandleLoadRequested;
        Cover(false);
    }

    // The cover stays up through the frame in which the old scene goes, so the load's work is shared by two frames.
    private void HandleLoadRequested(int buildIndex)
    {
        EnableLoading();
        gameObject.world.Scenes.HoldThroughLoad(transform.root.gameObject);
    }

    /// <summary>Covers the screen again, at full strength.</summary>
    public void EnableLoading()
    {
        StopAllCoroutines();
        if (group is not null) group.alpha = 1f;
        if (canvas is not null) canvas.enabled = true;
        Cover(true);
    }

    // Only a cover that is there at full strength hides the scene.
    private void Cover(bool covers) => gameObject.world.Rendering.SceneCovered = covers && canvas is not null && (group is null || group.alpha >= 1f);

    private void HideLoading()
    {
        // A level that took a while to appear goes at once; a quick one stays up long enough not to flicker.
        float delay = Time.timeSinceLevelLoad > 0.5f ? 0.01f : 0.5f;
        StartCoroutine(FadeOut(delay));
    }

    private IEnumerator FadeOut(float delay)
    {
        yield return new WaitForSeconds(delay);
        Cover(false);
        for (float t = 0; t < fadeSeconds; t += Time.deltaTime)
        {
            if (group is not null) group.alpha = 1f - t / fadeSeconds;
            yield return null;
        }
        if (group is not null) group.alpha = 0f;
        if (canvas is not null) canvas.enabled = false;
    }
}
