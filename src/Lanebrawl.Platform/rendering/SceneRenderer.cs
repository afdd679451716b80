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

        public void Visit(UIGraphic graphic, ScreenRect rect, float scale) => graphic.Emit(List, rect, scale);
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
        if (list.HasCamera)
        {
            foreach (var r in reg.Renderers)
            {
                if (r.mesh is null || !r.isActiveAndEnabled) continue;
                ref var d = ref list.AddMesh();
                d.Mesh = r.mesh;
                d.World = r.transform.localToWorldMatrix;
                var m = r.sharedMaterial;
                d.Color = m.color;
                d.Emission = m.emission;
                d.Unlit = m.unlit;
            }
        }
        var emitter = new UIEmitter { List = list };
        CanvasWalker.Walk(reg, ref emitter);
        Backend.Render(list);
    }
}
