/*
 * Ends a gem's flight on a hit, announces the pickup, counts it for the gem mission and hides the
 * gem. Its level values are 0, as a gem adds nothing to the fighter's level.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A gem on the path: the gems counter flies it to the level's earnings.</summary>
public sealed class CollectableGemsController : Component, IHurtboxResponder, IAttractable
{
    private readonly Attraction getAttractedCo = new();

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        getAttractedCo.Stop(this);
        // Only the place is sent, so what a gem is worth is up to the listeners.
        GameEvents.OnGemPickup.Invoke(transform.position);
        SaveLoadManager.Instance.IncreaseMissionCounterByType(MissionId.collectGem);
        gameObject.SetActive(false);
        HapticFeedback.Impact(ImpactFeedback.Light);
        SoundManager.Instance?.PlaySound(SoundType.Gems);
    }

    public void GetAttracted(Transform target) => getAttractedCo.Start(this, target);

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public int GetLevelUpgradedNumber() => 0;

    public string GetMechanicId() => "";
}
