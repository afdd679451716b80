using System.Numerics;

namespace Lanebrawl.Platform.Rendering;

/// <summary>Collects a world's frame into a <see cref="RenderList"/> and hands it to the backend.</summary>
public sealed class SceneRenderer
{
    private readonly RenderList _list = new();

    public SceneRenderer(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; }

    public RenderList LastFrame => _list;

    private struct UIEmitter : IUIVisitor
    {
        public RenderList List;
        private bool _clipped;
        private ScreenRect _clip;

        public void Visit(UIGraphic graphic, in UINode node)
        {
            if (node.Clipped != _clipped || (node.Clipped && node.Clip != _clip)) SetClip(node.Clipped, node.Clip);
            graphic.Emit(List, in node);
        }

        /// <summary>Ends the last mask, so the next frame's first draws are not clipped.</summary>
        public void Finish()
        {
            if (_clipped) SetClip(false, default);
        }

        private void SetClip(bool on, ScreenRect clip)
        {
            _clipped = on;
            _clip = clip;
            ref var d = ref List.AddUI();
            d.Kind = UIDrawKind.Scissor;
            d.Rect = clip;
            d.ClipOff = !on;
        }
    }

    /// <summary>A mesh whose bounding ball spans less than this radius on screen is not drawn.</summary>
    private const float SmallestPixels = 0.5f;

    // A round primitive below these radii on screen (of its bounding box, which a round piece fills
    // only in part) is drawn with its coarse or its middle stand-in: either one's outline strays from
    // the full one's by about half a pixel at most.
    private const float CoarsePixels = 12f;
    private const float MiddlePixels = 24f;

    // Draw order: each mesh's key, its group and then its mesh or its depth above its index in the list's low bits.
    private ulong[] _keys = new ulong[256];
    private int[] _order = new int[256];
    private const int IndexBits = 20;
    private const int DepthBits = 36;

    /// <summary>
    /// Backdrops first, as they write no depth; then solid meshes without a texture, then those with
    /// one (one shader switch between them), each group with the draws of one mesh together; then the
    /// see-through ones, farthest first, over everything solid. Sorting the solid ones nearest first
    /// saved the software renderer some shading but cost the thread that sends them more than that.
    /// </summary>
    private static ulong OrderKey(in MeshDraw d, float depth, int index)
    {
        const ulong deepest = (1UL << DepthBits) - 1;
        const int group = DepthBits + IndexBits;
        ulong mesh = Math.Min(deepest, (ulong)(uint)d.Mesh.Id) << IndexBits | (uint)index;
        if (d.Backdrop) return mesh;
        if (d.Color.a >= 1f) return (d.Texture is null ? 1UL : 2UL) << group | mesh;
        ulong q = Math.Min(deepest, (ulong)(Math.Clamp(depth, 0f, 1e9f) * 64f));
        return 3UL << group | (deepest - q) << IndexBits | (uint)index;
    }

    private void SortMeshes(RenderList list)
    {
        int n = list.MeshCount;
        if (n < 2 || n >= 1 << IndexBits) return;
        Array.Sort(_keys, 0, n);
        for (int i = 0; i < n; i++) _order[i] = (int)(_keys[i] & ((1UL << IndexBits) - 1));
        list.ReorderMeshes(_order.AsSpan(0, n));
    }

    private WorldLabel[] _labelOrder = new WorldLabel[64];
    private Vector3[] _labelAt = new Vector3[64];

    // Labels nearer to each other than this along the view stand at one place: their sorting orders decide.
    private const float SamePlace = 1e-3f;

    /// <summary>
    /// The labels in front of the camera, farthest first, and those on top after all others by their
    /// sorting order. Each is depth-tested half its height nearer than it stands, so the ground or the
    /// glass it sits on does not cut it, while a wall or a body in front hides it.
    /// </summary>
    private void EmitLabels(RenderRegistry reg, Camera cam, RenderList list)
    {
        int n = 0;
        foreach (var l in reg.Labels)
        {
            if (!l.isActiveAndEnabled) continue;
            var p = cam.WorldToScreenPoint(l.transform.position);
            if (p.Z <= cam.nearClipPlane) continue;
            if (n == _labelOrder.Length)
            {
                Array.Resize(ref _labelOrder, n * 2);
                Array.Resize(ref _labelAt, n * 2);
            }
            _labelOrder[n] = l;
            _labelAt[n++] = p;
        }
        if (n == 0) return;
        // Insertion sort: a handful of labels, nearly sorted from frame to frame, and no allocation.
        for (int i = 1; i < n; i++)
        {
            var x = _labelOrder[i];
            var xAt = _labelAt[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_labelOrder[j], _labelAt[j].Z, x, xAt.Z))
            {
                _labelOrder[j + 1] = _labelOrder[j];
                _labelAt[j + 1] = _labelAt[j];
                j--;
            }
            _labelOrder[j + 1] = x;
            _labelAt[j + 1] = xAt;
        }
        float focal = list.ScreenHeight / (2f * MathF.Tan(cam.fieldOfView * Rotations.Deg2Rad * 0.5f));
        for (int i = 0; i < n; i++)
        {
            var l = _labelOrder[i];
            var p = _labelAt[i];
            float ppu = focal / p.Z;
            var scale = l.transform.lossyScale;
            var size = l.WorldSize;
            float worldHeight = size.Y * MathF.Abs(scale.Y);
            float w = size.X * MathF.Abs(scale.X) * ppu, h = worldHeight * ppu;
            float depth = l.alwaysOnTop ? 0f : MathF.Max(cam.nearClipPlane, p.Z - worldHeight * 0.5f);
            l.Emit(list, new ScreenRect(p.X - w * 0.5f, p.Y - h * 0.5f, w, h), ppu, depth);
        }
        Array.Clear(_labelOrder, 0, n);
    }

    /// <summary>Whether label a, at distance da along the view, draws after label b at db.</summary>
    private static bool DrawsAfter(WorldLabel a, float da, WorldLabel b, float db)
    {
        if (a.alwaysOnTop != b.alwaysOnTop) return a.alwaysOnTop;
        if (a.alwaysOnTop && a.sortingOrder != b.sortingOrder) return a.sortingOrder > b.sortingOrder;
        if (MathF.Abs(da - db) > SamePlace) return da < db;
        return a.sortingOrder > b.sortingOrder;
    }

    public void Render(World world)
    {
        var list = _list;
        list.Clear();
        list.ScreenWidth = world.Screen.width;
        list.ScreenHeight = world.Screen.height;
        var reg = world.Rendering;
        list.WarmUp = reg.WarmUpPending;
        reg.WarmUpPending = false;
        list.SceneCovered = reg.SceneCovered;
        var cam = reg.MainCamera;
        if (cam is not null && cam.isActiveAndEnabled)
        {
            list.HasCamera = true;
            list.CameraPosition = cam.transform.position;
            list.CameraRotation = cam.transform.rotation;
            list.FieldOfView = cam.fieldOfView;
            list.Near = cam.nearClipPlane;
            list.Far = cam.farClipPlane;
            list.Background = cam.backgroundColor;
        }
        else
        {
            list.Background = Color.Black;
        }
        var sun = reg.Sun;
        if (sun is not null && sun.isActiveAndEnabled)
        {
            list.LightDirection = sun.transform.forward;
            list.LightColor = new Color(sun.color.r * sun.intensity, sun.color.g * sun.intensity, sun.color.b * sun.intensity);
            list.Ambient = sun.ambient;
        }
        if (list.HasCamera && cam is not null)
        {
            // What lies wholly outside the camera's view is left out (a level's road behind the camera, its far side).
            float aspect = list.ScreenHeight > 0 ? (float)list.ScreenWidth / list.ScreenHeight : 1f;
            var view = new Frustum(list.CameraPosition, list.CameraRotation, list.FieldOfView, aspect, list.Near, list.Far);
            // A mesh smaller than a pixel is left out too; a round primitive of a few pixels is drawn coarse, of a few dozen with fewer sides.
            var forward = Vector3.Transform(Vector3.UnitZ, list.CameraRotation);
            float focal = list.ScreenHeight / (2f * MathF.Tan(Math.Clamp(list.FieldOfView, 1f, 179f) * Rotations.Deg2Rad * 0.5f));
            foreach (var r in reg.Renderers)
            {
                if (r?.mesh is null || !r.isActiveAndEnabled) continue;
                var t = r.transform;
                var toWorld = t.localToWorldMatrix;
                r.WorldBox(toWorld, t.WorldVersion, out var center, out var extents);
                if (!view.Sees(center, extents)) continue;
                var mesh = r.mesh;
                float radius = extents.Length(), depth = Vector3.Dot(forward, center - list.CameraPosition);
                if (depth > radius)
                {
                    float pixels = radius / depth * focal;
                    if (pixels < SmallestPixels) continue;
                    if (pixels < CoarsePixels) mesh = Primitives.Coarse(mesh) ?? mesh;
                    else if (pixels < MiddlePixels) mesh = Primitives.Middle(mesh) ?? mesh;
                }
                ref var d = ref list.AddMesh();
                d.Mesh = mesh;
                d.World = toWorld;
                var m = r.sharedMaterial;
                d.Color = m.color;
                d.Emission = m.emission;
                d.Unlit = m.unlit;
                d.Shade = m.shadeColor;
                d.Texture = m.texture;
                d.Backdrop = r.backdrop;
                int index = list.MeshCount - 1;
                if (index == _keys.Length)
                {
                    Array.Resize(ref _keys, index * 2);
                    Array.Resize(ref _order, index * 2);
                }
                _keys[index] = OrderKey(d, depth, index);
            }
            SortMeshes(list);
            list.FinishMeshes();
            foreach (var s in reg.Shadows)
                if (s.isActiveAndEnabled) s.Collect(list);
            foreach (var p in reg.ParticleSystems)
                if (p.isActiveAndEnabled) p.Collect(list);
        }
        if (list.HasCamera && cam is not null) EmitLabels(reg, cam, list);
        var emitter = new UIEmitter { List = list };
        CanvasWalker.Walk(reg, ref emitter);
        emitter.Finish();
        Backend.Render(list);
        if (list.WarmUpLeft) reg.WarmUpPending = true;
    }
}
