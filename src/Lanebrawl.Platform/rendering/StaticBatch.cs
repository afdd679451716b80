using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// Draws the still pieces under <see cref="source"/> as a few merged meshes: one per material and
/// ground cell, made after <see cref="Rebuild"/> (at the end of that frame, once pieces just switched
/// on have woken) as children of this object, with the pieces' own renderers switched off. Hundreds of small roadside pieces then cost a few dozen draws, and cells
/// outside the view are still left out. Pieces under an animator keep their own renderers, as do
/// pieces switched off when the batch is built. The meshes of the world's last merge are kept: the same pieces
/// standing in the same places again (a level loaded again) take them as they are. Only the last, so what is
/// kept is what the look standing shows, and nothing more piles up over many loads.
/// </summary>
public sealed class StaticBatch : Component
{
    private const int MaxVertices = ushort.MaxValue;

    public Transform? source;

    /// <summary>Side of the square ground cells that pieces are grouped by, in world units.</summary>
    public float cellSize = 50f;

    private readonly List<MeshRenderer> _merged = new();
    private readonly List<MeshRenderer> _taken = new();

    private bool _pending;

    /// <summary>What one merge took in (each piece's material, mesh and place under the batch), and the meshes it made.</summary>
    private sealed record Kept(Matrix4x4 ToLocal, float CellSize, (Material, Mesh, int, Matrix4x4)[] Pieces, (Material, Mesh)[] Made);

    private const int MostKept = 1;

    // The world's last merge.
    private static readonly WorldLocal<List<Kept>> KeptMerges = new(static () => new List<Kept>());

    public int mergedCount => _merged.Count;

    /// <summary>The most a frame in the window spends merging; the rest waits for the next frames.</summary>
    private const double MostMsPerFrame = 3;

    /// <summary>The pieces a headless frame merges, so that what a frame does does not depend on the machine.</summary>
    internal const int HeadlessPiecesPerFrame = 400;

    // A merge under way: its groups in order, the next to merge, and what it will keep once done.
    private List<(Material material, List<(MeshRenderer r, Matrix4x4 m)> pieces)>? _groups;
    private int _nextGroup;
    private Kept? _making;
    private bool _spoiled;

    /// <summary>Whether a merge asked for is not finished yet (a large one is shared between frames).</summary>
    public bool merging => _pending || _groups is not null;

    /// <summary>
    /// Merges again, from the end of this frame, from what stands then: earlier merged meshes go, the pieces'
    /// renderers come back first. A large merge is shared between frames, a few cells in each; the pieces not
    /// yet merged draw on their own meanwhile, so every frame looks the same.
    /// </summary>
    public void Rebuild()
    {
        _pending = true;
        enabled = true;
    }

    // Runs only while a merge is wanted; otherwise switched off, so a built batch costs nothing.
    protected internal override void LateUpdate()
    {
        if (_pending) StartMerge();
        _pending = false;
        if (_groups is not null) MergeSome();
        if (_groups is null) enabled = false;
    }

    private void StartMerge()
    {
        _groups = null;
        _making = null;
        foreach (var r in _taken)
            if (!EngineObject.IsNone(r)) r.enabled = true;
        _taken.Clear();
        foreach (var r in _merged)
            if (!EngineObject.IsNone(r)) Destroy(r.gameObject);
        _merged.Clear();
        if (source is null || !(cellSize > 0)) return;

        var toLocal = transform.worldToLocalMatrix;
        var groups = new Dictionary<(Material, int, int), List<(MeshRenderer r, Matrix4x4 m)>>();
        var order = new List<(Material, List<(MeshRenderer, Matrix4x4)>)>();
        var pieces = new List<(Material, Mesh, int, Matrix4x4)>();
        foreach (var r in source.gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is null || !r.enabled || UnderAnimator(r.transform)) continue;
            var world = r.transform.localToWorldMatrix;
            var p = world.Translation;
            var key = (r.sharedMaterial, (int)MathF.Floor(p.X / cellSize), (int)MathF.Floor(p.Z / cellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<(MeshRenderer, Matrix4x4)>();
                order.Add((r.sharedMaterial, list));
            }
            list.Add((r, world * toLocal));
            pieces.Add((r.sharedMaterial, r.mesh, r.mesh.Version, world * toLocal));
        }
        var kept = KeptMerges.Value;
        var wanted = pieces.ToArray();
        int found = kept.FindIndex(k => k.ToLocal == toLocal && k.CellSize == cellSize && k.Pieces.AsSpan().SequenceEqual(wanted));
        if (found >= 0)
        {
            var again = kept[found];
            kept.RemoveAt(found);
            kept.Add(again);
            foreach (var (_, list) in order)
                foreach (var (r, _) in list)
                {
                    r.enabled = false;
                    _taken.Add(r);
                }
            foreach (var (material, mesh) in again.Made) AddMerged(material, mesh);
            return;
        }
        _groups = order;
        _nextGroup = 0;
        _making = new Kept(toLocal, cellSize, wanted, []);
        _spoiled = false;
    }

    private void MergeSome()
    {
        var groups = _groups!;
        bool byTime = gameObject.world.Ahead.ByTime;
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(MostMsPerFrame * System.Diagnostics.Stopwatch.Frequency / 1000);
        int pieces = 0;
        while (_nextGroup < groups.Count)
        {
            var (material, list) = groups[_nextGroup++];
            Merge(material, list);
            pieces += list.Count;
            if (byTime ? System.Diagnostics.Stopwatch.GetTimestamp() >= until : pieces >= HeadlessPiecesPerFrame) break;
        }
        if (_nextGroup < groups.Count) return;
        _groups = null;
        var making = _making!;
        _making = null;
        if (_spoiled || !StillAsTaken(making)) return;
        var kept = KeptMerges.Value;
        if (kept.Count >= MostKept) kept.RemoveAt(0);
        kept.Add(making with { Made = _merged.Select(static r => (r.sharedMaterial, r.mesh!)).ToArray() });
    }

    // Whether every piece merged still has the mesh it had when the merge began, unchanged.
    private bool StillAsTaken(Kept making)
    {
        if (_taken.Count != making.Pieces.Length) return false;
        var meshes = new HashSet<(Mesh, int)>();
        foreach (var p in making.Pieces) meshes.Add((p.Item2, p.Item3));
        foreach (var r in _taken)
            if (r.mesh is null || !meshes.Contains((r.mesh, r.mesh.Version))) return false;
        return true;
    }

    private bool UnderAnimator(Transform t)
    {
        for (var at = t; at is not null && at != source; at = at.parent)
            if (at.gameObject.GetComponent<Animator>() is not null) return true;
        return false;
    }

    private void Merge(Material material, List<(MeshRenderer r, Matrix4x4 m)> pieces)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<ushort>();
        foreach (var (r, m) in pieces)
        {
            // Gone or changed since the merge began: a later Rebuild takes it as it stands then, and this
            // merge is not kept for pieces it does not show.
            if (EngineObject.IsNone(r) || r.mesh is null || !r.enabled)
            {
                _spoiled = true;
                continue;
            }
            var mesh = r.mesh;
            if (verts.Count + mesh.vertices.Length > MaxVertices) Emit(material, verts, norms, uvs, tris);
            int b = verts.Count;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(mesh.vertices[i], m));
                var n = Vector3.TransformNormal(mesh.normals[i], normalMatrix);
                norms.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(mesh.uv[i]);
            }
            // A mirrored piece turns its triangles inside out: put the corners back in order.
            bool mirrored = m.GetDeterminant() < 0;
            var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                tris.Add((ushort)(b + t[i]));
                tris.Add((ushort)(b + (mirrored ? t[i + 2] : t[i + 1])));
                tris.Add((ushort)(b + (mirrored ? t[i + 1] : t[i + 2])));
            }
            r.enabled = false;
            _taken.Add(r);
        }
        Emit(material, verts, norms, uvs, tris);
    }

    private void Emit(Material material, List<Vector3> verts, List<Vector3> norms, List<Vector2> uvs, List<ushort> tris)
    {
        if (verts.Count == 0) return;
        var mesh = new Mesh($"{gameObject.name} batch {_merged.Count}");
        mesh.Set(verts.ToArray(), tris.ToArray(), norms.ToArray(), uvs.ToArray());
        AddMerged(material, mesh);
        verts.Clear();
        norms.Clear();
        uvs.Clear();
        tris.Clear();
    }

    private void AddMerged(Material material, Mesh mesh)
    {
        var go = new GameObject(gameObject.world, $"Batch{_merged.Count}");
        go.layer = gameObject.layer;
        go.transform.SetParent(transform, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
        _merged.Add(renderer);
    }
}
