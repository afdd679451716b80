using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// A box across the road at one end of a branch to one side. At the start it takes the fighter onto
/// the branch when it runs on that side of the road, and otherwise closes the steering on that side
/// until the branch's end opens it again.
/// </summary>
public sealed class PathwayStraightTrigger : SplinePositioner
{
    public TriggerType type;
    [NonSerialized] public PlayerMovementController? playerMovement;
    private PathwayController? pathway;
    private BoxCollider? boxCollider;
    public PathwayDirection pathDirection;

    protected override void Awake()
    {
        boxCollider = GetComponent<BoxCollider>();
        pathway = GetComponentInParent<PathwayController>();
        if (pathway is null) return;
        spline = pathway.GetComponent<SplinePath>();
        position = type == TriggerType.Start ? 0 : 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var movement = PathwayController.Fighter(other);
        if (movement is null || pathway is null) return;
        if (boxCollider is not null) boxCollider.enabled = false;
        playerMovement = movement;
        if (type == TriggerType.Start)
        {
            float x = movement.splineFollower?.motionOffset.X ?? 0f;
            bool onBranchSide = pathDirection == PathwayDirection.right ? x >= 0f : x <= 0f;
            if (onBranchSide) pathway.Enter(movement);
            else movement.LockBounds(pathDirection, pathway.inOutOffset);
        }
        else if (pathway.playerEnter)
        {
            pathway.Leave(movement);
        }
        else
        {
            movement.UnlockBounds();
        }
    }
}
