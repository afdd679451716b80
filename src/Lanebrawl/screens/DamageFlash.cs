using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The damage flash: a red edge over the screen that shows at once on the trigger "damageEffect" and
/// fades. Played on real time, so the slow motion of a hit does not hold it on screen.
/// </summary>
public sealed class DamageFlash : Component
{
    [SerializeField] private float peakAlpha = 0.55f;
    [SerializeField] private float duration = 0.45f;

    private UICanvasGroup? group;
    private float left;

    protected override void Awake()
    {
        group = GetComponent<UICanvasGroup>();
        if (group is not null) group.alpha = 0f;
    }

    public void SetTrigger(string trigger)
    {
        if (trigger != "damageEffect") return;
        left = duration;
        if (group is not null) group.alpha = peakAlpha;
    }

    /// <summary>Playing now.</summary>
    public bool isPlaying => left > 0f;

    protected override void Update()
    {
        if (left <= 0f || group is null) return;
        left = MathF.Max(0f, left - Time.unscaledDeltaTime);
        float t = left / duration;
        group.alpha = peakAlpha * t * t;
    }
}
