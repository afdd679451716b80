using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A marker across the path: from here on the fighter steers within a new width.</summary>
public sealed class PathWidthResizer : Component, IContentValidator
{
    public float percent;
    public float newWidth = 4f;
    public SplinePath? spline;
    [NonSerialized] public PlayerMovementController? playerMovement;

    protected override void OnTriggerEnter(Collider other)
    {
        var movement = other.gameObject.GetComponentInParent<PlayerMovementController>();
        if (movement is null) return;
        playerMovement = movement;
        movement.SetPathWidth(newWidth);
    }

    void IContentValidator.Validate(ContentErrors errors) => errors.Positive(nameof(newWidth), newWidth);
}
