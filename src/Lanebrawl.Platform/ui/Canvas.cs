using System.Numerics;

namespace Lanebrawl.Platform.UI;

/// <summary>
/// A screen-space UI root. Its units are reference pixels of a portrait screen; they scale to fit the
/// window, and the canvas stretches to cover the whole screen in those units. Canvases draw in
/// sorting order, lowest first. A canvas inside another belongs to it, unless it overrides the sorting:
/// then it keeps its place in its parent's layout but draws (and takes presses) at its own order.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private bool _registered;

    public Vector2 referenceResolution = new(1080, 1920);

    /// <summary>For a canvas inside another: draw at this canvas's own sorting order.</summary>
    public bool overrideSorting;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            if (_registered) gameObject.world.Rendering.SortCanvases();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => MathF.Max(1e-4f, MathF.Min(Screen.width / referenceResolution.X, Screen.height / referenceResolution.Y));

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 size => new(Screen.width / scaleFactor, Screen.height / scaleFactor);

    protected internal override void OnEnable()
    {
        gameObject.world.Rendering.Add(this);
        _registered = true;
    }

    protected internal override void OnDisable()
    {
        gameObject.world.Rendering.Remove(this);
        _registered = false;
    }
}
