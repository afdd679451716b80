namespace Lanebrawl.Platform;

/// <summary>Something a canvas draws and a pointer can hit.</summary>
public abstract class UIGraphic : Component
{
    public Color color = Color.White;

    /// <summary>Blocks pointer presses from reaching what lies behind.</summary>
    public bool raycastTarget = true;

    protected internal override void Awake()
    {
        if (GetComponent<UIRect>() is null) gameObject.AddComponent<UIRect>();
    }

    internal abstract void Emit(RenderList list, ScreenRect rect, float scale);
}
