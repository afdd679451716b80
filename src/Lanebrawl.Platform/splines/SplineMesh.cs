namespace Lanebrawl.Platform.Splines;

/// <summary>
/// The drawn road of the <see cref="SplinePath"/> beside it: its channels, each a strip swept along a
/// stretch of the path, become one mesh per material, drawn by mesh renderers that this component
/// adds to its object (material 0 by the first, and so on). It rebuilds when the path rebuilds, and
/// before the next drawing after a channel changes; <see cref="Rebuild"/> does it at once.
/// </summary>
public sealed class SplineMesh : Component
{
    private const int MaxVertices = ushort.MaxValue;

    private readonly List<SplineMeshChannel> _channels = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly SplineMeshBuilder _builder = new();
    private Material?[] _materials = [];
    private SplinePath? _path;
    private SplinePath? _listeningTo;
    private float _ringSpacing = 0.5f;
    private bool _dirty;

    // Content files give the channels and one colour per material.
    [SerializeField] private SplineMeshChannelSettings[] channels = [];
    [SerializeField] private Color[] materialColors = [];

    /// <summary>The path beside this mesh on its object.</summary>
    public SplinePath? spline => EngineObject.IsNone(_path) ? _path = GetComponent<SplinePath>() : _path;

    /// <summary>World distance between cross-sections along the path (widened where a mesh would grow too big).</summary>
    public float ringSpacing
    {
        get => _ringSpacing;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "ring spacing must be above zero");
            _ringSpacing = value;
            MarkDirty();
        }
    }

    public int channelCount => _channels.Count;

    /// <summary>
    /// World units that the channels starting at the path's start are drawn on behind it, straight
    /// back along its first direction: a road that runs on out of view behind where it begins.
    /// Read when the mesh builds.
    /// </summary>
    public float leadIn;

    /// <summary>The channels as the content file gives them; they become the mesh's channels when it wakes.</summary>
    public IReadOnlyList<SplineMeshChannelSettings> contentChannels => channels;

    public SplineMeshChannel GetChannel(int index) => _channels[index];

    public SplineMeshChannel AddChannel(string name)
    {
        var channel = new SplineMeshChannel(this, name);
        _channels.Add(channel);
        MarkDirty();
        return channel;
    }

    public void RemoveChannel(int index)
    {
        _channels.RemoveAt(index);
        MarkDirty();
    }

    /// <summary>The materials by index; reading gives a copy, with the default where none was set.</summary>
    public Material[] materials
    {
        get
        {
            var copy = new Material[Math.Max(_materials.Length, _renderers.Count)];
            for (int i = 0; i < copy.Length; i++) copy[i] = MaterialAt(i);
            return copy;
        }
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].sharedMaterial = MaterialAt(i);
        }
    }

    /// <summary>Gives one material slot a material (the road's side edges take the environment's this way), keeping the others.</summary>
    public void SetMaterial(int index, Material material)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentNullException.ThrowIfNull(material);
        if (index >= _materials.Length) Array.Resize(ref _materials, index + 1);
        _materials[index] = material;
        if (index < _renderers.Count) _renderers[index].sharedMaterial = material;
    }

    /// <summary>The mesh that draws one material's channels; none when they draw nothing.</summary>
    internal Mesh? GetMesh(int materialIndex) =>
        materialIndex >= 0 && materialIndex < _renderers.Count ? _renderers[materialIndex].mesh : null;

    internal void MarkDirty() => _dirty = true;

    protected internal override void Awake()
    {
        foreach (var spec in channels)
        {
            var c = AddChannel(spec.name);
            c.profile = spec.profile;
            c.width = spec.width;
            c.height = spec.height;
            c.offset = spec.offset;
            c.SetClipRange(spec.clipFrom, spec.clipTo);
            c.materialIndex = spec.materialIndex;
        }
        if (materialColors.Length > 0)
        {
            var mats = new Material[materialColors.Length];
            for (int i = 0; i < mats.Length; i++) mats[i] = new Material($"{gameObject.name} road {i}") { color = materialColors[i] };
            materials = mats;
        }
    }

    protected internal override void OnEnable()
    {
        Listen(true);
        MarkDirty();
    }

    protected internal override void OnDisable() => Listen(false);

    protected internal override void LateUpdate()
    {
        if (_dirty) Rebuild();
    }

    public void Rebuild()
    {
        _dirty = false;
        var path = spline;
        Listen(EnabledCalled);
        int slots = _materials.Length;
        foreach (var c in _channels) slots = Math.Max(slots, c.materialIndex + 1);
        while (_renderers.Count < slots)
        {
            var r = gameObject.AddComponent<MeshRenderer>();
            r.sharedMaterial = MaterialAt(_renderers.Count);
            r.mesh = null;
            _renderers.Add(r);
        }
        if (EngineObject.IsNone(path))
        {
            foreach (var r in _renderers) r.mesh = null;
            return;
        }
        double spacing = SpacingWithinLimit(path!);
        for (int slot = 0; slot < _renderers.Count; slot++)
        {
            _builder.Clear();
            foreach (var c in _channels)
            {
                if (c.materialIndex != slot || !Range(c, out double from, out double to)) continue;
                _builder.Sweep(path!, c, from, to, SplineMeshBuilder.RingCount(path!.length, from, to, spacing), from <= 0 ? MathF.Max(0f, leadIn) : 0f);
            }
            var renderer = _renderers[slot];
            if (_builder.VertexCount == 0)
            {
                renderer.mesh = null;
                continue;
            }
            var mesh = renderer.mesh ?? new Mesh($"{gameObject.name} road {slot}");
            _builder.WriteTo(mesh);
            renderer.mesh = mesh;
        }
    }

    // Cross-sections are spread further apart where one material's mesh would pass its index limit.
    private double SpacingWithinLimit(SplinePath path)
    {
        double spacing = _ringSpacing;
        double length = path.length;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int worst = 0;
            for (int slot = 0; slot < _renderers.Count; slot++)
            {
                int count = 0;
                foreach (var c in _channels)
                    if (c.materialIndex == slot && Range(c, out double from, out double to))
                        count += SplineMeshBuilder.VerticesFor(c.profile, SplineMeshBuilder.RingCount(length, from, to, spacing) + 1);
                worst = Math.Max(worst, count);
            }
            if (worst <= MaxVertices) break;
            spacing *= 1.1 * worst / MaxVertices;
        }
        return spacing;
    }

    private static bool Range(SplineMeshChannel c, out double from, out double to)
    {
        from = Math.Clamp(c.clipFrom, 0, 1);
        to = Math.Clamp(c.clipTo, 0, 1);
        return to > from && c.width != 0;
    }

    private Material MaterialAt(int i) => i < _materials.Length && _materials[i] is { } m ? m : MeshRenderer.DefaultMaterial;

    private void Listen(bool enabledNow)
    {
        var wanted = enabledNow ? spline : null;
        if (EngineObject.IsNone(wanted)) wanted = null;
        if (ReferenceEquals(wanted, _listeningTo)) return;
        if (_listeningTo is not null) _listeningTo.onRebuild -= Rebuild;
        _listeningTo = wanted;
        if (wanted is not null) wanted.onRebuild += Rebuild;
    }
}
