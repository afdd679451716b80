namespace Lanebrawl.Platform.Rendering;

/// <summary>The directional light; it shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Light that reaches surfaces facing away from the sun.</summary>
    public float ambient = 0.45f;

    protected internal override void OnEnable() => gameObject.world.Rendering.Add(this);

    protected internal override void OnDisable() => gameObject.world.Rendering.Remove(this);
}
