using System.Numerics;

namespace Lanebrawl.Platform;

/// <summary>
/// A screen-space UI root. Its units are reference pixels of a portrait screen; they scale to fit the
/// window, and the canvas stretches to cover the whole screen in those units.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => MathF.Max(1e-4f, MathF.Min(Screen.width / referenceResolution.X, Screen.height / referenceResolution.Y));

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 size => new(Screen.width / scaleFactor, Screen.height / scaleFactor);

    protected internal override void OnEnable() => gameObject.world.Rendering.Add(this);

    protected internal override void OnDisable() => gameObject.world.Rendering.Remove(this);
}
