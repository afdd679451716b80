namespace Lanebrawl.Platform.UI;

/// <summary>
/// The base of the controls: an interactable switch (a canvas group above can switch a whole panel
/// off) and a tint on the target graphic for the pressed and disabled looks. A control that is not
/// interactable still takes presses, so they never fall through to what lies behind it.
/// </summary>
public abstract class UISelectable : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;

    /// <summary>The graphic tinted for the control's state; its own graphic when not set.</summary>
    public UIGraphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The three colours are the faces to draw, not tints over the graphic's own colour (a skin's buttons).</summary>
    public bool colorsReplace;

    /// <summary>Held down on this control right now.</summary>
    public bool isPressed { get; private set; }

    protected internal override void Awake() => targetGraphic ??= GetComponent<UIGraphic>();

    /// <summary>Its own switch, and every canvas group above letting controls respond.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UICanvasGroup { enabled: true, interactable: false }) return false;
        }
        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) isPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected internal override void LateUpdate() => ApplyTint();

    protected internal override void OnDisable()
    {
        isPressed = false;
        if (targetGraphic is not null) targetGraphic.Tint = normalColor;
    }

    private void ApplyTint()
    {
        if (targetGraphic is null) return;
        targetGraphic.TintReplaces = colorsReplace;
        targetGraphic.Tint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
    }
}
