namespace Lanebrawl.Platform.Rendering;

/// <summary>What a world has to draw: enabled renderers, cameras, lights and canvases.</summary>
public sealed class RenderRegistry
{
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<Canvas> Canvases = new();
    internal readonly List<WorldLabel> Labels = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly List<BlobShadow> Shadows = new();

    public int RendererCount => Renderers.Count;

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
    /// Asks the renderer to get its 3D drawing ready with the next frame (the graphics driver builds
    /// its programs on their first use), so the first frame of a 3D scene does not pay for it. For a
    /// still screen such as a splash, where a longer frame goes unseen.
    /// </summary>
    public void WarmUp() => WarmUpPending = true;

    internal bool WarmUpPending { get; set; }

    internal void Add(MeshRenderer r) => Renderers.Add(r);
    internal void Remove(MeshRenderer r) => Renderers.Remove(r);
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
