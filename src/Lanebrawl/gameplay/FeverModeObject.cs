/*
 * Spins a pickup that starts fever mode by invoking GameEvents.OnFeverMode with true. It also
 * listens to that event, so its enabled flag is the reverse of the last state announced, whoever
 * announced it.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>The fever-mode pickup: starts fever mode, unless fever mode already runs.</summary>
public sealed class FeverModeObject : Component, IHurtboxResponder
{
    /// <summary>Degrees per frame, whatever the frame time.</summary>
    public float rotationSpeed = 2f;
    [NonSerialized] public bool feverModeObjectEnabled;

    protected override void Awake()
    {
        feverModeObjectEnabled = true;
        GameEvents.OnFeverMode.Subscribe(this, HandleFeverMode);
    }

    protected override void Update() => transform.Rotate(Vector3.UnitY, rotationSpeed);

    private void HandleFeverMode(bool isFeverMode) => feverModeObjectEnabled = !isFeverMode;

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        // A touch during fever mode leaves the pickup visible and unspent, so it can still be
        // taken once the mode ends.
        if (!feverModeObjectEnabled) return;
        // This call also reaches HandleFeverMode here, which clears the flag.
        GameEvents.OnFeverMode.Invoke(true);
        SoundManager.Instance?.PlaySound(SoundType.Fever);
        HapticFeedback.Impact(ImpactFeedback.Medium);
        gameObject.SetActive(false);
    }

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public int GetLevelUpgradedNumber() => 0;

    public string GetMechanicId() => "";
}
