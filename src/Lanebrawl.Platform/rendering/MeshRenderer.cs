namespace Lanebrawl.Platform;

public enum PrimitiveShape
{
    none,
    cube,
    sphere,
    cylinder,
    plane,

    /// <summary>Faceted, with few vertices: scenery, where hundreds stand at once.</summary>
    lowSphere,
    lowCylinder,
}

/// <summary>
/// Draws a mesh with a material at its object's transform. Content files give a primitive
/// <see cref="shape"/> and a colour; code may set any mesh and material.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private Material? _shared;

    public static readonly Material DefaultMaterial = new("Default");

    public PrimitiveShape shape = PrimitiveShape.none;
    public Color color = Color.White;
    public Color emission = Color.Black;
    public bool unlit;

    public Mesh? mesh { get; set; }

    /// <summary>The material shared with other renderers until <see cref="material"/> is first read.</summary>
    public Material sharedMaterial
    {
        get => _material ?? _shared ?? DefaultMaterial;
        set { _shared = value ?? DefaultMaterial; _material = null; }
    }

    /// <summary>This renderer's own material instance, made on first use.</summary>
    public Material material
    {
        get => _material ??= new Material(sharedMaterial);
        set => _material = value;
    }

    protected internal override void Awake()
    {
        if (mesh is null && shape != PrimitiveShape.none) mesh = Primitives.Get(shape);
        if (_shared is null && _material is null && (shape != PrimitiveShape.none || color != Color.White || unlit))
            _material = new Material(gameObject.name) { color = color, emission = emission, unlit = unlit };
    }

    protected internal override void OnEnable() => gameObject.world.Rendering.Add(this);

    protected internal override void OnDisable() => gameObject.world.Rendering.Remove(this);
}
