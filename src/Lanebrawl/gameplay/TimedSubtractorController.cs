using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A slowing platform: drains levels on entry and then every period, for as long as the fighter stays on it.</summary>
public sealed class TimedSubtractorController : Component, IHurtboxResponder, IContentValidator
{
    /// <summary>The levels added per drain; negative takes levels.</summary>
    public int subtractValue = -1;

    /// <summary>Scaled seconds between two drains.</summary>
    public float delayBetweenDamage = 0.25f;

    /// <summary>The authored drain, as the fighter reads it.</summary>
    [SerializeField] private TextMesh? label;

    protected override void Awake()
    {
        if (label is not null) label.text = subtractValue.ToString(CultureInfo.InvariantCulture);
        subtractValue = FighterLevel.Scaled(subtractValue);
        GameEvents.OnPlayerDefeated.Subscribe(this, HandlePlayerDefeated);
    }

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        // The first drain runs in this frame's delayed calls, not inside the contact: a drain that defeats
        // the fighter then cancels the repeats it belongs to.
        CancelInvoke(nameof(GiveDamage));
        InvokeRepeating(nameof(GiveDamage), 0f, delayBetweenDamage);
    }

    private void GiveDamage()
    {
        GameEvents.OnCollectablePickup.Invoke(subtractValue, GetMechanicId());
        GameEvents.OnSubtractor.Invoke(true);
        HapticFeedback.Impact(ImpactFeedback.Medium);
    }

    public void TriggerExit() => StopDamage();

    private void HandlePlayerDefeated(bool reviveEnabled, string mechanicId) => StopDamage();

    private void StopDamage()
    {
        CancelInvoke(nameof(GiveDamage));
        GameEvents.OnSubtractor.Invoke(false);
    }

    public int GetLevelValue() => subtractValue;

    public int GetLevelUpgradedNumber() => subtractValue;

    public string GetMechanicId() => GetComponent<MechanicIdentifier>()?.mechanicId ?? "";

    void IContentValidator.Validate(ContentErrors errors)
    {
        errors.Positive(nameof(delayBetweenDamage), delayBetweenDamage);
        if (subtractValue >= 0) errors.Add(nameof(subtractValue), $"a slowing platform takes levels: must be below 0, found {subtractValue}");
    }
}
