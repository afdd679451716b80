using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The pit under a gap in the road: the road's cut edge, dark walls going down and a shadowed floor,
/// built under its object when it wakes (the object's centre lies on the road in the middle of the
/// hole). The walls and floor are solid to the fighter that falls in, and to nothing else: its body
/// then lies in the pit, not on the ground above it, and its fall ends before the far wall.
/// </summary>
public sealed class GapPit : Component, IContentValidator
{
    /// <summary>Across the road, in metres.</summary>
    public float width = 2.25f;

    /// <summary>Along the road, in metres.</summary>
    public float length = 4f;

    /// <summary>From the road's surface down to the floor, in metres.</summary>
    public float depth = 2.2f;

    [SerializeField] private Color rimColor = new(0.55f, 0.45f, 0.36f);
    [SerializeField] private Color wallColor = new(0.23f, 0.18f, 0.29f);
    [SerializeField] private Color deepWallColor = new(0.12f, 0.09f, 0.16f);
    [SerializeField] private Color floorColor = new(0.05f, 0.04f, 0.07f);

    // The rim's top lies a little under the road's surface (0.02 above its path), so that where the
    // road runs on over it the two do not fight over the same depth.
    private const float Surface = 0f;
    private const float Rim = 0.15f, Wall = 0.2f;

    // What the falling fighter keeps between its centre and the far wall.
    private const float BodyRoom = 0.3f;

    /// <summary>Where the floor lies, in the world.</summary>
    public float FloorHeight => transform.TransformPoint(new Vector3(0, -depth, 0)).Y;

    protected override void Awake()
    {
        float w = width / 2f, l = length / 2f, rimBottom = Surface - Rim;
        float upper = rimBottom - depth * 0.45f;
        var rim = new List<(Vector3, Vector3)>();
        var walls = new List<(Vector3, Vector3)>();
        var deep = new List<(Vector3, Vector3)>();
        foreach (var (x, z, sx, sz) in new[] { (-w - Wall / 2, 0f, Wall, length + 2 * Wall), (w + Wall / 2, 0f, Wall, length + 2 * Wall), (0f, -l - Wall / 2, width, Wall), (0f, l + Wall / 2, width, Wall) })
        {
            rim.Add((new Vector3(x, Surface - Rim / 2, z), new Vector3(sx, Rim, sz)));
            walls.Add((new Vector3(x, (rimBottom + upper) / 2, z), new Vector3(sx, rimBottom - upper, sz)));
            deep.Add((new Vector3(x, (upper - depth) / 2, z), new Vector3(sx, upper + depth, sz)));
        }
        var floor = (new Vector3(0, -depth - Wall / 2, 0), new Vector3(width + 2 * Wall, Wall, length + 2 * Wall));
        // One mesh per colour: a pit costs four draws.
        Part("Rim", rim, rimColor, unlit: false);
        Part("Wall", walls, wallColor, unlit: false);
        Part("DeepWall", deep, deepWallColor, unlit: false);
        Part("Floor", [floor], floorColor, unlit: true);
        var solid = new GameObject(gameObject.world, "Solid") { layer = GameLayers.Pit };
        solid.transform.SetParent(transform, false);
        foreach (var (at, size) in (List<(Vector3, Vector3)>)[.. walls, .. deep, floor])
        {
            var box = solid.AddComponent<BoxCollider>();
            box.center = at;
            box.size = size;
        }
    }

    private void Part(string name, List<(Vector3 at, Vector3 size)> boxes, Color color, bool unlit)
    {
        var cube = Primitives.Cube;
        int n = cube.vertices.Length;
        var vertices = new Vector3[n * boxes.Count];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var triangles = new ushort[cube.triangles.Length * boxes.Count];
        for (int b = 0; b < boxes.Count; b++)
        {
            for (int i = 0; i < n; i++)
            {
                vertices[b * n + i] = boxes[b].at + cube.vertices[i] * boxes[b].size;
                normals[b * n + i] = cube.normals[i];
                uvs[b * n + i] = cube.uv.Length == n ? cube.uv[i] : Vector2.Zero;
            }
            for (int i = 0; i < cube.triangles.Length; i++) triangles[b * cube.triangles.Length + i] = (ushort)(b * n + cube.triangles[i]);
        }
        var mesh = new Mesh($"{gameObject.name} pit {name}");
        mesh.Set(vertices, triangles, normals, uvs);
        var piece = new GameObject(gameObject.world, name);
        piece.transform.SetParent(transform, false);
        var r = piece.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(name) { color = color, unlit = unlit };
    }

    /// <summary>
    /// The fighter falls in: its body meets the pit's walls and floor from now on instead of the
    /// ground, its shadows lie on the floor, and its fall runs on no further than the far wall.
    /// </summary>
    public void Take(PlayerController fighter)
    {
        foreach (var c in fighter.GetComponentsInChildren<Collider>(true))
            if (c.gameObject.layer == GameLayers.Ragdoll) c.gameObject.layer = GameLayers.Pit;
        float floor = FloorHeight;
        foreach (var s in fighter.GetComponentsInChildren<BlobShadow>(true)) s.groundHeight = floor;
        if (fighter.GetComponent<PlayerMovementController>() is not { } movement) return;
        var farWall = transform.TransformPoint(new Vector3(0, 0, length / 2f));
        var ahead = fighter.transform.forward;
        ahead.Y = 0;
        float room = ahead.LengthSquared() > 1e-6f ? Vector3.Dot(farWall - fighter.transform.position, Vector3.Normalize(ahead)) - BodyRoom : 0f;
        movement.LimitFall(MathF.Max(0f, room));
    }

    public void Validate(ContentErrors errors)
    {
        errors.Positive(nameof(width), width);
        errors.Positive(nameof(length), length);
        errors.AtLeast(nameof(depth), depth, 2.2f);
    }
}
