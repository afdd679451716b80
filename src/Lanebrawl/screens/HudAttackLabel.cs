using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The duel's attack value; a copy raised by a tap floats up and fades over its short life.</summary>
public sealed class HudAttackLabel : Component
{
    [SerializeField] private float riseSpeed = 260f;
    [SerializeField] private float lifetime = 1f;

    /// <summary>Set on the copies only: the label in the HUD stays put.</summary>
    [NonSerialized] public bool floating;

    private UIRect? rect;
    private UIText? label;
    private float age;

    protected override void Awake()
    {
        rect = GetComponent<UIRect>();
        label = GetComponentInChildren<UIText>(includeInactive: true);
    }

    protected override void Update()
    {
        if (!floating || rect is null) return;
        age += Time.deltaTime;
        rect.anchoredPosition += new System.Numerics.Vector2(0f, riseSpeed * Time.deltaTime);
        if (label is null) return;
        float fade = Math.Clamp(1f - age / lifetime, 0f, 1f);
        label.color = label.color.WithAlpha(fade);
        label.outlineColor = label.outlineColor.WithAlpha(fade);
    }
}
