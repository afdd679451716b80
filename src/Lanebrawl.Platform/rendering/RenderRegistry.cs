namespace Lanebrawl.Platform.Rendering;

/// <summary>What a world has to draw: enabled renderers, cameras, lights and canvases.</summary>
public sealed class RenderRegistry
{
    // Renderers in the order they were switched on. One switched off leaves a hole, filled in by the next
    // compaction: a scene load switches thousands off, and shifting the list for each cost milliseconds.
    private readonly List<MeshRenderer?> _renderers = new();
    private int _holes;
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<Canvas> Canvases = new();
    internal readonly List<WorldLabel> Labels = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly List<BlobShadow> Shadows = new();

    public int RendererCount => _renderers.Count - _holes;

    /// <summary>The enabled renderers, in the order they were switched on.</summary>
    internal List<MeshRenderer?> Renderers
    {
        get
        {
            if (_holes > 0) Compact();
            return _renderers;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in Cameras) if (c.CompareTag("MainCamera")) return c;
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    public Light? Sun => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>
    /// Asks the renderer to get its 3D drawing ready over the next frames (the pictures known so far read,
    /// and the graphics driver building its programs on their first use), so the first frame of a 3D
    /// scene does not pay for it. For a screen such as a splash, whose frames have the time to spare.
    /// </summary>
    public void WarmUp() => WarmUpPending = true;

    /// <summary>Whether the warm-up asked for goes on.</summary>
    public bool WarmingUp => WarmUpPending;

    internal bool WarmUpPending { get; set; }

    /// <summary>
    /// Set while an opaque overlay covers the whole screen (a loading cover): the 3D scene under it goes
    /// undrawn, and what it will draw is sent to the graphics driver a little in each covered frame, so the
    /// frame the cover lifts in does not pay for it.
    /// </summary>
    public bool SceneCovered { get; set; }

    internal void Add(MeshRenderer r)
    {
        r.RegistrySlot = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int slot = r.RegistrySlot;
        if (slot < 0 || slot >= _renderers.Count || !ReferenceEquals(_renderers[slot], r)) return;
        _renderers[slot] = null;
        r.RegistrySlot = -1;
        // A world that never draws compacts as it goes.
        if (++_holes > 256 && _holes > _renderers.Count / 2) Compact();
    }

    private void Compact()
    {
        _renderers.RemoveAll(static r => r is null);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i]!.RegistrySlot = i;
        _holes = 0;
    }
    internal void Add(Camera c) => Cameras.Add(c);
    internal void Remove(Camera c) => Cameras.Remove(c);
    internal void Add(Light l) => Lights.Add(l);
    internal void Remove(Light l) => Lights.Remove(l);

    internal void Add(WorldLabel l) => Labels.Add(l);
    internal void Remove(WorldLabel l) => Labels.Remove(l);

    internal void Add(ParticleSystem p) => ParticleSystems.Add(p);
    internal void Remove(ParticleSystem p) => ParticleSystems.Remove(p);
    internal void Add(BlobShadow s) => Shadows.Add(s);
    internal void Remove(BlobShadow s) => Shadows.Remove(s);

    internal void Add(Canvas c)
    {
        Canvases.Add(c);
        SortCanvases();
    }

    /// <summary>Stable, so canvases of one sorting order keep the order they were enabled in.</summary>
    internal void SortCanvases()
    {
        for (int i = 1; i < Canvases.Count; i++)
        {
            var x = Canvases[i];
            int j = i - 1;
            while (j >= 0 && Canvases[j].sortingOrder > x.sortingOrder)
            {
                Canvases[j + 1] = Canvases[j];
                j--;
            }
            Canvases[j + 1] = x;
        }
    }

    internal void Remove(Canvas c) => Canvases.Remove(c);
}
