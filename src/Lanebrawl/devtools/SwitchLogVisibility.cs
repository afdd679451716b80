using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>One of the console's three buttons that hide or show logs (0), warnings (1) or errors (2).</summary>
public sealed class SwitchLogVisibility : Component
{
    private const float FadeSeconds = 0.12f;

    [SerializeField] private Console? console;
    [SerializeField] private int index;

    private UICanvasGroup? group;

    public bool active { get; private set; } = true;

    protected override void Awake()
    {
        group = GetComponent<UICanvasGroup>();
        GetComponent<UIButton>()?.onClick.AddListener(() => Switch(index));
    }

    public void Switch(int category)
    {
        active = !active;
        group?.TweenAlpha(active ? 1f : 0.12f, FadeSeconds).SetUpdate(true);
        console?.SetShowing(category, active);
    }
}
