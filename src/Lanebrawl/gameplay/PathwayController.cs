using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>A side path beside the main one: its spline and mesh, its width and where the fighter lands on it.</summary>
public sealed class PathwayController : Component
{
    [NonSerialized] public SplinePath? spline;
    [NonSerialized] public SplinePath? mainSpline;
    [NonSerialized] public float mainWidth;
    private SplineMesh? splineMesh;
    [NonSerialized] public bool playerEnter;
    public float xSize = 3f;
    public float inOutOffset = 0.02f;

    protected override void Awake()
    {
        spline = GetComponent<SplinePath>();
        splineMesh = GetComponent<SplineMesh>();
        if (splineMesh is not null && splineMesh.channelCount > 0) splineMesh.GetChannel(0).width = xSize;
    }

    public void SetMainSpline(SplinePath main, float width)
    {
        mainSpline = main;
        mainWidth = width;
    }

    public void Rebuild() => spline?.Rebuild();
}
