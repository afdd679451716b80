using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A subtractor or divider, a pie on the path or a gate across it: takes the fighter's levels once.</summary>
public sealed class SubtractorController : Component, IHurtboxResponder, IContentValidator
{
    public enum CollectableType
    {
        subtractor = 0,
        divider = 1,
    }

    public enum CollectableSubType
    {
        pie = 0,
        gate = 1,
    }

    public CollectableType collectableType;
    public CollectableSubType collectableSubType;

    /// <summary>A subtractor's levels to add (negative), a divider's divisor (positive).</summary>
    public int subtractValue = -1;

    /// <summary>The authored number, as the fighter reads it: "-5", or "÷2".</summary>
    [SerializeField] private TextMesh? label;

    public const float ExitDelay = 0.5f;

    protected override void Awake()
    {
        if (label is not null) label.text = Label(collectableType, subtractValue);
        subtractValue = FighterLevel.Scaled(subtractValue);
    }

    public static string Label(CollectableType type, int value)
    {
        string number = value.ToString(CultureInfo.InvariantCulture);
        return type == CollectableType.divider ? "÷" + number : number;
    }

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        if (collectableSubType == CollectableSubType.gate) CollectableController.SwitchOffGate(transform);
        else CollectableController.SwitchOffOwnCollider(gameObject);

        if (collectableType == CollectableType.divider)
        {
            if (subtractValue <= 0)
            {
                Log.Error($"SubtractorController {gameObject.name}: a divider needs a divisor above 0, found {subtractValue}; the level stays as it is");
                return;
            }
            int level = hitTransform.gameObject.GetComponentInParent<PlayerController>()?.characterLevel ?? 0;
            subtractValue = (int)Math.Ceiling(level / (double)subtractValue) - level;
        }
        GiveDamage();
        if (collectableSubType == CollectableSubType.pie) gameObject.SetActive(false);
    }

    private void GiveDamage()
    {
        GameEvents.OnCollectablePickup.Invoke(subtractValue, GetMechanicId());
        GameEvents.OnSubtractor.Invoke(true);
        HapticFeedback.Impact(ImpactFeedback.Medium);
        CancelInvoke(nameof(SubtractorExit));
        Invoke(nameof(SubtractorExit), ExitDelay);
    }

    private void SubtractorExit() => GameEvents.OnSubtractor.Invoke(false);

    public void TriggerExit() { }

    public int GetLevelValue() => subtractValue;

    public int GetLevelUpgradedNumber() => subtractValue;

    public string GetMechanicId() => GetComponent<MechanicIdentifier>()?.mechanicId ?? "";

    void IContentValidator.Validate(ContentErrors errors)
    {
        // The sign says what it is, on a pie as on a gate: a subtractor takes, a divider divides by a positive number.
        if (collectableType == CollectableType.subtractor && subtractValue >= 0)
            errors.Add(nameof(subtractValue), $"a subtractor {collectableSubType} takes levels: must be below 0, found {subtractValue}");
        if (collectableType == CollectableType.divider && subtractValue <= 0)
            errors.Add(nameof(subtractValue), $"a divider {collectableSubType} divides: must be above 0, found {subtractValue}");
    }
}
