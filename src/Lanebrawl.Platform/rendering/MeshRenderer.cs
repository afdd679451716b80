using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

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

    // The world box as last worked out, and from what: the transform's version, the mesh and its version.
    private Vector3 _boxCenter, _boxExtents;
    private int _boxTransform = -1, _boxMeshVersion = -1;
    private Mesh? _boxMesh;

    public static readonly Material DefaultMaterial = new("Default");

    public PrimitiveShape shape = PrimitiveShape.none;
    public Color color = Color.White;
    public Color emission = Color.Black;
    public bool unlit;

    /// <summary>
    /// Drawn before every other mesh and leaving the depth untouched: the ground, so that what lies
    /// below its surface (a pit in the road) shows through it while everything above covers it.
    /// </summary>
    public bool backdrop;

    public Mesh? mesh { get; set; }

    /// <summary>The material shared with other renderers until <see cref="material"/> is first read.</summary>
    public Material sharedMaterial
    {
        get => _material ?? _shared ?? DefaultMaterial;
        set { _shared = value ?? DefaultMaterial; _material = null; }
    }

    /// <summary>This renderer's own material instance, made on first use.</summary>
    [NotCopied]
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

    /// <summary>The mesh's box in the world (centre and half sizes on the world axes) under this world matrix, worked out again only when the transform or the mesh changed.</summary>
    internal void WorldBox(in Matrix4x4 m, int transformVersion, out Vector3 center, out Vector3 extents)
    {
        var mesh = this.mesh!;
        if (transformVersion != _boxTransform || !ReferenceEquals(mesh, _boxMesh) || mesh.Version != _boxMeshVersion)
        {
            var c = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
            var e = (mesh.boundsMax - mesh.boundsMin) * 0.5f;
            _boxCenter = Vector3.Transform(c, m);
            _boxExtents = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            _boxTransform = transformVersion;
            _boxMesh = mesh;
            _boxMeshVersion = mesh.Version;
        }
        center = _boxCenter;
        extents = _boxExtents;
    }

    // Where the world's render list holds this renderer while it is switched on.
    internal int RegistrySlot = -1;

    protected internal override void OnEnable() => gameObject.world.Rendering.Add(this);

    protected internal override void OnDisable() => gameObject.world.Rendering.Remove(this);
}
