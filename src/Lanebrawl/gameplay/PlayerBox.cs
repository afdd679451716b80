using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// What the proximity box and the fist share: their width follows the fighter's scale, they switch
/// off for good at a defeat, and their fever-mode twin is on exactly while fever mode lasts.
/// </summary>
public abstract class PlayerBox : Component
{
    protected PlayerController? playerController;

    protected abstract GameObject? FeverBox { get; }

    protected override void Awake()
    {
        playerController = GetComponentInParent<PlayerController>();
        FeverBox?.SetActive(false);
        GameEvents.OnPlayerIncreaseLevel.Subscribe(this, UpdateScale);
        GameEvents.OnPlayerDefeated.Subscribe(this, DisableHitbox);
        GameEvents.OnFeverMode.Subscribe(this, HandleFeverHitbox);
    }

    public int GetLevelNumber() => playerController?.characterLevel ?? 0;

    private void UpdateScale(int newPlayerLevel, int opponentLevel, float newScale, bool isFirstSetup, bool isRevive, bool isCollectable)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(newScale, s.Y, s.Z);
    }

    private void DisableHitbox(bool reviveEnabled, string mechanicId)
    {
        var col = GetComponent<Collider>();
        if (col is not null) col.enabled = false;
        FeverBox?.SetActive(false);
    }

    private void HandleFeverHitbox(bool isFeverMode) => FeverBox?.SetActive(isFeverMode);
}
