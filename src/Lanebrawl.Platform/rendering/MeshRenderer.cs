namespace Lanebrawl.Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private Material _shared = DefaultMaterial;

    public static readonly Material DefaultMaterial = new("Default");

    public Mesh? mesh { get; set; }

    /// <summary>The material shared with other renderers until <see cref="material"/> is first read.</summary>
    public Material sharedMaterial
    {
        get => _material ?? _shared;
        set { _shared = value ?? DefaultMaterial; _material = null; }
    }

    /// <summary>This renderer's own material instance, made on first use.</summary>
    public Material material
    {
        get => _material ??= new Material(_shared);
        set => _material = value;
    }

    protected internal override void OnEnable() => gameObject.world.Rendering.Add(this);

    protected internal override void OnDisable() => gameObject.world.Rendering.Remove(this);
}
