using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>A level arrow of the god-mode panel: held, it steps the level and goes on stepping faster.</summary>
public sealed class GodModeArrow : Component, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private GodMode? panel;
    [SerializeField] private bool up;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (up) panel?.LevelUpButtonDown();
        else panel?.LevelDownButtonDown();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (up) panel?.LevelUpButtonUp();
        else panel?.LevelDownButtonUp();
    }
}
