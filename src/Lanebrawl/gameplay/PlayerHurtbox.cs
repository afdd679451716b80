using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>The player's hurt box: a hazard that strikes it defeats the fighter, unless in fever mode.</summary>
public sealed class PlayerHurtbox : Component, IHurtboxResponder
{
    private PlayerController? playerController;

    protected override void Awake() => playerController = GetComponentInParent<PlayerController>();

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        if (playerController is null || playerController.isFeverMode) return;
        var col = GetComponent<Collider>();
        if (col is not null) col.enabled = false;
        playerController.Die(true, mechanicId);
    }

    public void TriggerExit() { }

    public int GetLevelValue() => playerController?.characterLevel ?? 0;

    public string GetMechanicId() => "";
}
