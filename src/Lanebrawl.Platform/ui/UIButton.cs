namespace Lanebrawl.Platform.UI;

/// <summary>A control that calls its listeners when pressed and released on it while interactable.</summary>
public sealed class UIButton : UISelectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
