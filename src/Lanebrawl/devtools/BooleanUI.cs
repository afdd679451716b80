using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The action window's switch: a dot that sits right and orange when on, left and grey when off.</summary>
public sealed class BooleanUI : Component
{
    private static readonly Color OnColor = new(1f, 0.75f, 0.35f, 1f);
    private static readonly Color OffColor = new(0.5f, 0.5f, 0.5f, 1f);

    [SerializeField] private UIRect? dotPosition;
    [SerializeField] private UIImage? dotColor;

    public readonly UIEvent<bool> onSwitch = new();

    public bool boolState { get; private set; }

    protected override void Awake() => GetComponent<UIButton>()?.onClick.AddListener(SwitchBool);

    /// <summary>Shows <paramref name="value"/> at once.</summary>
    public void Init(bool value)
    {
        boolState = value;
        if (dotPosition is not null) dotPosition.anchoredPosition = new Vector2(value ? 25 : -25, 0);
        if (dotColor is not null) dotColor.color = value ? OnColor : OffColor;
    }

    /// <summary>Moves the dot to <paramref name="value"/> in 0.1 s.</summary>
    public void SetBoolean(bool value)
    {
        boolState = value;
        if (dotPosition is not null)
        {
            Tweens.Kill(dotPosition);
            dotPosition.TweenAnchoredPosition(new Vector2(value ? 25 : -25, 0), 0.1f).SetUpdate(true);
        }
        if (dotColor is not null)
        {
            Tweens.Kill(dotColor);
            dotColor.TweenColor(value ? OnColor : OffColor, 0.1f).SetUpdate(true);
        }
    }

    public void SwitchBool()
    {
        SetBoolean(!boolState);
        onSwitch.Invoke(boolState);
    }
}
