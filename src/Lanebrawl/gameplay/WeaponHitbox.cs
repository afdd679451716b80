using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The player's fist: resolves fights with what it reaches while punching (walls in any state).</summary>
public sealed class WeaponHitbox : Component
{
    private PlayerController? playerController;
    [SerializeField] private GameObject? feverWeaponHitbox;

    protected override void Awake()
    {
        playerController = GetComponentInParent<PlayerController>();
        feverWeaponHitbox?.SetActive(false);
        GameEvents.OnPlayerIncreaseLevel += UpdateScale;
        GameEvents.OnPlayerDefeated += DisableHitbox;
        GameEvents.OnFeverMode += HandleFeverHitbox;
    }

    protected override void OnDestroy()
    {
        GameEvents.OnPlayerIncreaseLevel -= UpdateScale;
        GameEvents.OnPlayerDefeated -= DisableHitbox;
        GameEvents.OnFeverMode -= HandleFeverHitbox;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = playerController;
        if (player is null) return;
        bool wall = other.GetComponentInParent<WallController>() is not null;
        if (player.GetCurrentFsmState() != CharacterState.attack && !wall) return;
        var responder = other.GetComponent<IHurtboxResponder>();
        if (responder is null) return;
        responder.GetHittedBy(transform, "player");
        player.HandleAttack(responder.GetLevelValue(), player.isFeverMode, responder.GetMechanicId());
    }

    public int GetLevelNumber() => playerController?.characterLevel ?? 0;

    public int GetLevelUpgradedNumber() => playerController?.characterLevel ?? 0;

    public bool IsFeverMode() => playerController?.isFeverMode ?? false;

    private void UpdateScale(int newPlayerLevel, int opponentLevel, float newScale, bool isFirstSetup, bool isRevive, bool isCollectable)
    {
        var s = transform.localScale;
        transform.localScale = new Vector3(newScale, s.Y, s.Z);
    }

    private void DisableHitbox(bool reviveEnabled, string mechanicId)
    {
        var col = GetComponent<Collider>();
        if (col is not null) col.enabled = false;
        feverWeaponHitbox?.SetActive(false);
    }

    private void HandleFeverHitbox(bool isFeverMode) => feverWeaponHitbox?.SetActive(isFeverMode);
}
