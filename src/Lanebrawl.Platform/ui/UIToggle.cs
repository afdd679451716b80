namespace Lanebrawl.Platform.UI;

/// <summary>An on/off switch: a click flips it; <see cref="graphic"/> (a check mark) shows while it is on.</summary>
public sealed class UIToggle : UISelectable, IPointerClickHandler
{
    private bool _isOn;

    public UIGraphic? graphic;

    public readonly UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shows a state without telling the listeners (a screen showing what the record holds).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        ShowState();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        bool changed = _isOn != value;
        _isOn = value;
        ShowState();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (graphic is not null && graphic.enabled != _isOn) graphic.enabled = _isOn;
    }
}
