/*
 * Turns a touch on a glove or gate into a number of levels and announces it through
 * GameEvents.OnCollectablePickup. Awake writes the label from the authored number and then scales
 * pickupValue. GetHittedBy switches the colliders off, turns a multiplier into levels to add, and
 * invokes the event last. The fighter's level is only read here, so raising it is left to the
 * event's listeners.
 */
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Gloves and level gates: they add levels to the fighter or multiply its level, once.</summary>
public sealed class CollectableController : Component, IHurtboxResponder, IAttractable
{
    public enum CollectableType
    {
        adder = 0,
        multiplier = 1,
    }

    public enum CollectableSubType
    {
        glove = 0,
        gate = 1,
    }

    public CollectableType collectableType;
    public CollectableSubType collectableSubType;
    /// <summary>
    /// Holds a factor or a number of levels until the hit; for a multiplier, GetHittedBy overwrites
    /// it with the levels gained.
    /// </summary>
    public int pickupValue = 1;

    /// <summary>The value written on the pickup: the authored number, whatever the upgrades make of it.</summary>
    [SerializeField] private TextMesh? label;

    [NonSerialized] public bool goldGloves;
    private readonly Attraction getAttractedCo = new();

    protected override void Awake()
    {
        // The label and the gold test need the authored number, so both come before the scaling. A
        // glove authored as 1 stays plain even if Scaled raises it.
        if (label is not null) label.text = Label(collectableType, pickupValue);
        goldGloves = collectableSubType == CollectableSubType.glove && pickupValue > 1;
        pickupValue = FighterLevel.Scaled(pickupValue);
    }

    public static string Label(CollectableType type, int value) =>
        (type == CollectableType.multiplier ? "X" : "+") + value.ToString(CultureInfo.InvariantCulture);

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        // Colliders go off before anything is counted, because a second hit on a multiplier would
        // use the already converted pickupValue as its factor.
        if (collectableSubType == CollectableSubType.gate) SwitchOffGate(transform);
        else SwitchOffOwnCollider(gameObject);

        if (collectableType == CollectableType.multiplier)
        {
            // Level 0 stands in when no PlayerController is found above the touching object.
            int level = hitTransform.gameObject.GetComponentInParent<PlayerController>()?.characterLevel ?? 0;
            // Listeners get levels to add, and the fighter already holds its level once, hence the
            // minus one: with a pickupValue of 3 at level 10, Times receives 10 and 2.
            pickupValue = FighterLevel.Times(level, pickupValue - 1);
        }

        if (collectableSubType == CollectableSubType.glove)
        {
            var save = SaveLoadManager.Instance;
            if (goldGloves)
            {
                SoundManager.Instance?.PlaySound(SoundType.GoldGloves);
                save.IncreaseMissionCounterByType(MissionId.collectGoldenGloves);
                // Gloves replace the caller's id with their own; a gate passes on the one it was
                // given.
                mechanicId = "goldGloves";
            }
            else
            {
                SoundManager.Instance?.PlaySound(SoundType.Gloves);
                save.IncreaseMissionCounterByType(MissionId.collectGloves);
                mechanicId = "gloves";
            }
            gameObject.SetActive(false);
        }

        GameEvents.OnCollectablePickup.Invoke(pickupValue, mechanicId);
        HapticFeedback.Impact(ImpactFeedback.Medium);
    }

    public void GetAttracted(Transform target)
    {
        // A gate stands across the path: only gloves fly to the fighter.
        if (collectableSubType == CollectableSubType.glove) getAttractedCo.Start(this, target);
    }

    public void TriggerExit() { }

    public int GetLevelValue() => pickupValue;

    public int GetLevelUpgradedNumber() => pickupValue;

    public string GetMechanicId() => "";

    /// <summary>Every collider of a gate, which its parent holds, goes off: touching two of them still counts once.</summary>
    internal static void SwitchOffGate(Transform part)
    {
        // A gate part without a parent is treated as the whole gate.
        var gate = part.parent ?? part;
        foreach (var c in gate.gameObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.enabled = false;
    }

    internal static void SwitchOffOwnCollider(GameObject go)
    {
        var c = go.GetComponent<Collider>();
        if (c is not null) c.enabled = false;
    }
}
