using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A hazard's striking box: hits whatever responder it touches, with the hazard's id.</summary>
public sealed class HazardHitbox : Component
{
    protected override void OnTriggerEnter(Collider other) =>
        other.GetComponent<IHurtboxResponder>()?.GetHittedBy(transform, MechanicIdentifier.NearestId(gameObject) ?? "");
}
