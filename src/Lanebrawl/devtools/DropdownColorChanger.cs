using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>The colour of each option of a god-mode list: on the list itself, and on each option item of its open list.</summary>
public sealed class DropdownColorChanger : Component
{
    [SerializeField] private UIImage? background;
    [SerializeField] private Color[] colors = [];

    /// <summary>The colour of an option, or none for a selection the list has no colour for.</summary>
    public Color? GetCurrentBackgroundColor(int selection) => (uint)selection < (uint)colors.Length ? colors[selection] : null;

    /// <summary>Gives an option item of an open list the list's colours.</summary>
    public void CopyTo(GameObject item)
    {
        var changer = item.AddComponent<DropdownColorChanger>();
        changer.background = item.GetComponent<UIImage>();
        changer.colors = colors;
    }

    protected override void Start()
    {
        // An option item follows one item of the open list that is no option, so its colour is at position k - 1.
        if (background is not null && GetCurrentBackgroundColor(transform.GetSiblingIndex() - 1) is { } c) background.color = c;
    }
}
