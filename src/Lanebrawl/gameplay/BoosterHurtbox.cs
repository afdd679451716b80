/*
 * Ties a booster's trigger collider to the pickup event: a hit marks it taken, switches the
 * collider off and passes the parent controller's values on. The collider's state depends on both
 * the taken mark and fever mode.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A booster's trigger: taken once, it speeds the fighter up; in fever mode it cannot be taken.</summary>
public sealed class BoosterHurtbox : Component, IHurtboxResponder
{
    private BoosterController? boosterController;
    private Collider? boosterCollider;
    [NonSerialized] public bool triggered;

    protected override void Awake()
    {
        boosterController = GetComponentInParent<BoosterController>();
        boosterCollider = GetComponent<Collider>();
        GameEvents.OnFeverMode.Subscribe(this, HandleFeverMode);
    }

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        SoundManager.Instance?.PlaySound(SoundType.Boost);
        triggered = true;
        if (boosterCollider is not null) boosterCollider.enabled = false;
        // Without a controller in the parents, the boost falls back to 20 percent for 3 seconds,
        // the same numbers a controller starts with.
        float speed = boosterController?.GetBoosterIncreaseSpeed() ?? 20f;
        float duration = boosterController?.GetBoosterDuration() ?? 3f;
        GameEvents.OnBoosterPickup.Invoke(speed, duration);
        SaveLoadManager.Instance.IncreaseMissionCounterByType(MissionId.useBooster);
    }

    private void HandleFeverMode(bool isFeverMode)
    {
        if (boosterCollider is null) return;
        // When fever ends, only an untaken booster gets its collider back, so a used one cannot be
        // hit again.
        if (isFeverMode) boosterCollider.enabled = false;
        else if (!triggered) boosterCollider.enabled = true;
    }

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public int GetLevelUpgradedNumber() => 0;

    public string GetMechanicId() => "";
}
