using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// Opens the path's side edge where the pit stop's lane leaves and rejoins it: the edge on the lane's side
/// stops short of the lane's entry, a middle piece runs between the two openings (when asked for), and an
/// after piece runs on from the exit.
/// </summary>
public sealed class PitStopSplineModifier : Component
{
    public const string MiddleEdgeName = "MiddleEdge";
    public const string AfterEdgeName = "AfterEdge";
    private const string LeftEdgeName = "leftEdge", RightEdgeName = "rightEdge";

    [SerializeField] private bool buildMiddleEdge = true;
    [SerializeField] private float enterExt = 0.01f;
    [SerializeField] private float exitExt = 0.01f;
    [SerializeField] private Transform? enterPl;
    [SerializeField] private Transform? exitPl;
    private PitStopController? proteinBar;
    private SplineMesh? splineMesh;
    public int baseEdge, middleEdge, finalEdge;

    // The base edge's stretch as the path drew it, so building again starts from the same edge.
    private SplineMeshChannel? _base;
    private double _baseFrom, _baseTo;

    public void BuildEdges()
    {
        proteinBar = GetComponent<PitStopController>();
        var path = proteinBar?.spline;
        splineMesh = path?.GetComponent<SplineMesh>();
        if (path is null || splineMesh is null || enterPl is null || exitPl is null) return;
        ResetChannels(splineMesh);

        baseEdge = FindEdge(splineMesh, proteinBar!.direction == PitStopController.Direction.Right ? RightEdgeName : LeftEdgeName, path.Project(enterPl.position).percent);
        if (baseEdge < 0)
        {
            Log.Warning($"PitStopSplineModifier: the path {path.gameObject.name} has no side edge at the pit stop {gameObject.name} to open");
            return;
        }
        var edge = splineMesh.GetChannel(baseEdge);
        _base = edge;
        _baseFrom = edge.clipFrom;
        _baseTo = edge.clipTo;

        var middle = splineMesh.AddChannel(MiddleEdgeName);
        middleEdge = splineMesh.channelCount - 1;
        middle.CopyShapeFrom(edge);
        var after = splineMesh.AddChannel(AfterEdgeName);
        finalEdge = splineMesh.channelCount - 1;
        after.CopyShapeFrom(edge);

        double e = path.Project(enterPl.position).percent, x = path.Project(exitPl.position).percent;
        // Openings near the path's ends would reach outside it: every stretch stays within the path.
        edge.SetClipRange(Clamp(_baseFrom), Clamp(Math.Min(_baseTo, e - enterExt)));
        if (buildMiddleEdge) middle.SetClipRange(Clamp(e + enterExt), Clamp(x - exitExt));
        else middle.SetClipRange(0, 0);
        after.SetClipRange(Clamp(x + exitExt), Clamp(_baseTo));
        splineMesh.Rebuild();
    }

    private static double Clamp(double p) => Math.Clamp(p, 0, 1);

    // The channels this modifier added go, and the edge it clipped gets its stretch back.
    private void ResetChannels(SplineMesh mesh)
    {
        baseEdge = middleEdge = finalEdge = 0;
        for (int i = mesh.channelCount - 1; i >= 0; i--)
        {
            string name = mesh.GetChannel(i).name;
            if (name is MiddleEdgeName or AfterEdgeName) mesh.RemoveChannel(i);
        }
        if (_base is not null) _base.SetClipRange(_baseFrom, _baseTo);
        _base = null;
    }

    // The side edge piece (the first of its name, or a numbered one after an earlier opening) that covers the lane's entry.
    private static int FindEdge(SplineMesh mesh, string side, double at)
    {
        for (int i = 0; i < mesh.channelCount; i++)
        {
            var c = mesh.GetChannel(i);
            if (c.name.StartsWith(side, StringComparison.Ordinal) && c.clipFrom <= at && at <= c.clipTo) return i;
        }
        return -1;
    }
}
