/*
 * Makes a player fall on touch: it finds the PlayerController above the touching object, hands it
 * to the GapPit beside this component, if there is one, and then calls FallDown with the nearest
 * mechanic id.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A gap's edge: the fighter that touches it falls, once.</summary>
public sealed class FallerHurtbox : Component, IHurtboxResponder
{
    [NonSerialized] public PlayerController? playerController;

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        var player = hitTransform.gameObject.GetComponentInParent<PlayerController>();
        // Leaves before the collider goes off, so other objects do not use up the edge.
        if (player is null) return;
        playerController = player;
        var col = GetComponent<Collider>();
        if (col is not null) col.enabled = false;
        GetComponent<GapPit>()?.Take(player);
        player.FallDown(GetMechanicId());
    }

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public int GetLevelUpgradedNumber() => 0;

    public string GetMechanicId() => MechanicIdentifier.NearestId(gameObject) ?? "";
}
