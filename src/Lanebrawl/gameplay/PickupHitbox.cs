/*
 * Forwards trigger contacts to the IHurtboxResponder on the touched collider's own object, and
 * lets callers change the box's width and put it back. PitStopController opens its offer only to a
 * collider carrying this component.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>The player's pickup box: collects what it enters, and tells pickups when it leaves them.</summary>
public sealed class PickupHitbox : Component
{
    /// <summary>
    /// Read at Awake and again just before each width change, so RestoreSize undoes the latest
    /// change only.
    /// </summary>
    private Vector3 baseSize;
    private BoxCollider? boxCollider;

    protected override void Awake()
    {
        boxCollider = GetComponent<BoxCollider>();
        if (boxCollider is not null) baseSize = boxCollider.size;
    }

    protected override void OnTriggerEnter(Collider other) =>
        other.GetComponent<IHurtboxResponder>()?.GetHittedBy(transform, "pickupHitbox");

    protected override void OnTriggerExit(Collider other) => other.GetComponent<IHurtboxResponder>()?.TriggerExit();

    public void SetHurtboxXSize(float xSize)
    {
        if (boxCollider is null) return;
        baseSize = boxCollider.size;
        // Only X changes; height and depth carry over.
        boxCollider.size = new Vector3(xSize, baseSize.Y, baseSize.Z);
    }

    public void RestoreSize()
    {
        if (boxCollider is not null) boxCollider.size = baseSize;
    }
}
