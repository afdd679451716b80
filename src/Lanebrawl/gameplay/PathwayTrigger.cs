using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A sphere at one end of a side path: at the start it takes the fighter onto the path, at the end back off it.</summary>
public sealed class PathwayTrigger : SplinePositioner
{
    public TriggerType type;
    [NonSerialized] public PlayerMovementController? playerMovement;
    private PathwayController? pathway;
    private SphereCollider? sphCollider;

    protected override void Awake()
    {
        sphCollider = GetComponent<SphereCollider>();
        pathway = GetComponentInParent<PathwayController>();
        if (pathway is null) return;
        spline = pathway.GetComponent<SplinePath>();
        position = type == TriggerType.Start ? 0 : 1;
        if (sphCollider is not null) sphCollider.radius = type == TriggerType.Start ? pathway.xSize / 3f : pathway.xSize * 0.5f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var movement = PathwayController.Fighter(other);
        if (movement is null || pathway is null) return;
        if (sphCollider is not null) sphCollider.enabled = false;
        playerMovement = movement;
        if (type == TriggerType.Start) pathway.Enter(movement);
        else pathway.Leave(movement);
    }
}
