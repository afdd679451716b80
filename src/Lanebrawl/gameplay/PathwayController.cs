using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A side path beside the main one: its spline and mesh, its width and where the fighter lands on it.</summary>
public sealed class PathwayController : Component, IContentValidator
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

    /// <summary>Takes the fighter from the path it runs on onto this one, remembering that path.</summary>
    internal void Enter(PlayerMovementController movement)
    {
        var from = movement.splineFollower?.spline;
        if (spline is null || from is null) return;
        playerEnter = true;
        mainSpline = from;
        mainWidth = movement.pathWidth;
        movement.SetNewPath(spline, xSize, inOutOffset, TriggerType.Start);
    }

    /// <summary>Puts a fighter that took this path back on the path it came from.</summary>
    internal void Leave(PlayerMovementController movement)
    {
        if (!playerEnter || mainSpline is null) return;
        movement.SetNewPath(mainSpline, mainWidth, inOutOffset, TriggerType.End);
    }

    /// <summary>The fighter touching one of the path's triggers, or none for anything else.</summary>
    internal static PlayerMovementController? Fighter(Collider other) => other.gameObject.GetComponentInParent<PlayerMovementController>();

    void IContentValidator.Validate(ContentErrors errors)
    {
        errors.Positive(nameof(xSize), xSize);
        if (inOutOffset < 0f || inOutOffset >= 1f) errors.Add(nameof(inOutOffset), $"is a fraction of the side path: must be from 0 up to 1, found {inOutOffset}");
    }
}
