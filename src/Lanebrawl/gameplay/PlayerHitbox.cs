/*
 * Turns a collider entering the fighter's proximity box into a punch, setting the animation speed
 * from its position before the attack starts.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>The player's proximity box: something coming near makes the fighter punch.</summary>
public sealed class PlayerHitbox : PlayerBox
{
    [SerializeField] private GameObject? feverPlayerHitbox;

    protected override GameObject? FeverBox => feverPlayerHitbox;

    protected override void Awake()
    {
        base.Awake();
        SyncAnimator.InitSyncAnimator();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SyncAnimator.SetRelativeAnimatorSpeed(other.transform.position);
        playerController?.MakeAttackAnimation();
        // Colliders without a responder still trigger the punch above.
        other.GetComponent<IHurtboxResponder>()?.GetHittedBy(transform, "player");
    }
}
