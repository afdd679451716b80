using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The duel's attack value. A copy raised by a tap pops up beside the shown value, drifts to one side as it
/// rises and fades over its short life, so quick taps read as many hits instead of one smear.
/// </summary>
public sealed class HudAttackLabel : Component
{
    [SerializeField] private float riseSpeed = 320f;
    [SerializeField] private float lifetime = 1f;

    /// <summary>How far from the shown value a copy may start, and how fast it may drift aside (canvas units).</summary>
    [SerializeField] private Vector2 startSpread = new(300f, 140f);
    [SerializeField] private float driftSpeed = 380f;

    private bool floating;
    private UIRect? rect;
    private UIText? label;
    private Color baseColor;
    private Color baseOutline;
    private float age;
    private float drift;

    protected override void Awake()
    {
        rect = GetComponent<UIRect>();
        label = GetComponentInChildren<UIText>(includeInactive: true);
        if (label is not null) (baseColor, baseOutline) = (label.color, label.outlineColor);
    }

    /// <summary>Makes this a tap's copy: a start of its own beside the shown value and a drift to one side.</summary>
    public void Float()
    {
        floating = true;
        drift = GameRandom.Range(-driftSpeed, driftSpeed);
        if (rect is not null)
            rect.anchoredPosition += new Vector2(GameRandom.Range(-startSpread.X, startSpread.X), GameRandom.Range(0f, startSpread.Y));
        transform.localScale = new Vector3(0.6f, 0.6f, 1f);
    }

    protected override void Update()
    {
        if (!floating || rect is null) return;
        float dt = Time.deltaTime;
        age += dt;
        // Rises fast, then slows; pops to full size in its first tenth of a second.
        float slow = MathF.Max(0.2f, 1f - age / lifetime);
        rect.anchoredPosition += new Vector2(drift * dt, riseSpeed * slow * dt);
        float s = MathF.Min(1f, 0.6f + age * 4f);
        transform.localScale = new Vector3(s, s, 1f);
        if (label is null) return;
        float fade = Math.Clamp(1.6f * (1f - age / lifetime), 0f, 1f);
        label.color = baseColor.WithAlpha(baseColor.a * fade);
        label.outlineColor = baseOutline.WithAlpha(baseOutline.a * fade);
    }
}
