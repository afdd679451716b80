using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The player's proximity box: something coming near makes the fighter punch.</summary>
public sealed class PlayerHitbox : Component
{
    private PlayerController? playerController;
    [SerializeField] private GameObject? feverPlayerHitbox;

    protected override void Awake()
    {
        playerController = GetComponentInParent<PlayerController>();
        feverPlayerHitbox?.SetActive(false);
        GameEvents.OnPlayerIncreaseLevel += UpdateScale;
        GameEvents.OnPlayerDefeated += DisableHitbox;
        GameEvents.OnFeverMode += HandleFeverHitbox;
        SyncAnimator.InitSyncAnimator();
    }

    protected override void OnDestroy()
    {
        GameEvents.OnPlayerIncreaseLevel -= UpdateScale;
        GameEvents.OnPlayerDefeated -= DisableHitbox;
        GameEvents.OnFeverMode -= HandleFeverHitbox;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SyncAnimator.SetRelativeAnimatorSpeed(other.transform.position);
        playerController?.MakeAttackAnimation();
        other.GetComponent<IHurtboxResponder>()?.GetHittedBy(transform, "player");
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
        feverPlayerHitbox?.SetActive(false);
    }

    private void HandleFeverHitbox(bool isFeverMode) => feverPlayerHitbox?.SetActive(isFeverMode);
}
