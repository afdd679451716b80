using System.Numerics;

namespace Lanebrawl.Platform;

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

    private WorldLabel[] _labelOrder = new WorldLabel[64];
    private void EmitLabels(RenderRegistry reg, Camera cam, RenderList list)
    {
        int n = 0;
        foreach (var l in reg.Labels)
        {
            if (!l.isActiveAndEnabled) continue;
            if (n == _labelOrder.Length) Array.Resize(ref _labelOrder, n * 2);
            _labelOrder[n++] = l;
        }
        if (n == 0) return;
        // Insertion sort: a handful of labels, nearly sorted from frame to frame, and no allocation.
        for (int i = 1; i < n; i++)
        {
            var x = _labelOrder[i];
            int j = i - 1;
            while (j >= 0 && _labelOrder[j].sortingOrder > x.sortingOrder) { _labelOrder[j + 1] = _labelOrder[j]; j--; }
            _labelOrder[j + 1] = x;
        }
        float focal = list.ScreenHeight / (2f * MathF.Tan(cam.fieldOfView * Rotations.Deg2Rad * 0.5f));
        for (int i = 0; i < n; i++)
        {
            var l = _labelOrder[i];
            var p = cam.WorldToScreenPoint(l.transform.position);
            if (p.Z <= cam.nearClipPlane) continue;
            float ppu = focal / p.Z;
            var scale = l.transform.lossyScale;
            var size = l.WorldSize;
            float w = size.X * MathF.Abs(scale.X) * ppu, h = size.Y * MathF.Abs(scale.Y) * ppu;
            l.Emit(list, new ScreenRect(p.X - w * 0.5f, p.Y - h * 0.5f, w, h), ppu);
        }
        Array.Clear(_labelOrder, 0, n);
    }

    /// <summary>
    /// The camera's view as planes, to leave out meshes wholly outside it: roadside scenery mostly
    /// stands behind or beside the camera, and a draw costs far more than this test.
    /// </summary>
    private readonly struct ViewVolume
    {
        private readonly Vector3 _eye, _forward, _right, _up;
        private readonly float _near, _far, _tanH, _tanV, _normH, _normV;

        public ViewVolume(Camera cam)
        {
            var t = cam.transform;
            var q = t.rotation;
            _eye = t.position;
            _forward = Vector3.Transform(Vector3.UnitZ, q);
            _right = Vector3.Transform(Vector3.UnitX, q);
            _up = Vector3.Transform(Vector3.UnitY, q);
            _near = cam.nearClipPlane;
            _far = cam.farClipPlane;
            _tanV = MathF.Tan(cam.fieldOfView * Rotations.Deg2Rad * 0.5f);
            _tanH = _tanV * cam.aspect;
            _normH = 1f / MathF.Sqrt(1f + _tanH * _tanH);
            _normV = 1f / MathF.Sqrt(1f + _tanV * _tanV);
        }

        /// <summary>False only when the mesh's bounding sphere lies wholly outside one of the planes.</summary>
        public bool Sees(Mesh mesh, in Matrix4x4 world)
        {
            var min = mesh.boundsMin;
            var max = mesh.boundsMax;
            var centre = Vector3.Transform((min + max) * 0.5f, world);
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            float radius = ((max - min) * 0.5f).Length() * scale;
            var d = centre - _eye;
            float z = Vector3.Dot(d, _forward);
            if (z < _near - radius || z > _far + radius) return false;
            float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
            if ((MathF.Abs(x) - z * _tanH) * _normH > radius) return false;
            return (MathF.Abs(y) - z * _tanV) * _normV <= radius;
        }
    }

    public void Render(World world)
    {
        var list = _list;
        list.Clear();
        list.ScreenWidth = world.Screen.width;
        list.ScreenHeight = world.Screen.height;
        var reg = world.Rendering;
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
            var view = new ViewVolume(cam);
            foreach (var r in reg.Renderers)
            {
                if (r.mesh is null || !r.isActiveAndEnabled) continue;
                var toWorld = r.transform.localToWorldMatrix;
                if (!view.Sees(r.mesh, toWorld)) continue;
                ref var d = ref list.AddMesh();
                d.Mesh = r.mesh;
                d.World = toWorld;
                var m = r.sharedMaterial;
                d.Color = m.color;
                d.Emission = m.emission;
                d.Unlit = m.unlit;
                d.Shade = m.shadeColor;
                d.Texture = m.texture;
            }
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
    }
}
