/*
 * Passes a trigger contact to the touched object's responder, then hands that responder's level
 * and mechanic id to the player's HandleAttack.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>The player's fist: resolves fights with what it reaches while punching (walls in any state).</summary>
public sealed class WeaponHitbox : PlayerBox
{
    [SerializeField] private GameObject? feverWeaponHitbox;

    protected override GameObject? FeverBox => feverWeaponHitbox;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = playerController;
        if (player is null) return;
        bool wall = other.GetComponentInParent<WallController>() is not null;
        if (player.GetCurrentFsmState() != CharacterState.attack && !wall) return;
        // Sought on the collider's own object only, though the wall test also searches its
        // parents.
        var responder = other.GetComponent<IHurtboxResponder>();
        if (responder is null) return;
        // The hit comes first, so the level read next is the one it leaves.
        responder.GetHittedBy(transform, "player");
        player.HandleAttack(responder.GetLevelValue(), player.isFeverMode, responder.GetMechanicId());
    }

    public int GetLevelUpgradedNumber() => GetLevelNumber();

    public bool IsFeverMode() => playerController?.isFeverMode ?? false;
}
