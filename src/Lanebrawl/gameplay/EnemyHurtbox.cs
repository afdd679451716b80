/*
 * Sorts what touches an enemy by tag and component. An object tagged Weapon passes its level and
 * fever state to EnemyController.HandleAttack, which decides whether the enemy dies. A
 * PlayerHitbox only changes the enemy's face or makes it punch.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>An enemy's box in the hit protocol: the fist fights it, the proximity box makes it fear or punch.</summary>
public sealed class EnemyHurtbox : Component, IHurtboxResponder
{
    private EnemyController? enemyController;
    private Collider? enemyCollider;

    protected override void Awake()
    {
        enemyController = GetComponentInParent<EnemyController>();
        enemyCollider = GetComponent<Collider>();
    }

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        if (enemyController is null) return;
        if (hitTransform.gameObject.CompareTag("Weapon"))
        {
            // One punch must count once, so the box is off while the fist passes through it and
            // returns a second later through ResetCollider.
            if (enemyCollider is not null) enemyCollider.enabled = false;
            var weapon = hitTransform.gameObject.GetComponent<WeaponHitbox>();
            if (weapon is not null) enemyController.HandleAttack(weapon.GetLevelNumber(), weapon.IsFeverMode(), mechanicId);
            Invoke(nameof(ResetCollider), 1f);
            return;
        }
        var proximity = hitTransform.gameObject.GetComponent<PlayerHitbox>();
        if (proximity is null) return;
        // A tie makes the enemy punch, though HandleAttack lets an equal fist beat it: at enemy
        // level 5, a proximity level of 6 brings fear and 5 brings a punch.
        if (enemyController.characterLevel < proximity.GetLevelNumber()) enemyController.SetFearFace();
        else enemyController.MakeAttackAnimation();
    }

    public int GetLevelValue() => enemyController?.characterLevel ?? 0;

    public int GetLevelUpgradedNumber() => GetLevelValue();

    public void TriggerExit() { }

    public string GetMechanicId() => MechanicIdentifier.NearestId(gameObject) ?? "";

    public void UpdateHurtboxScale(float newScale)
    {
        // Only the X scale changes; height and depth keep their values.
        var s = transform.localScale;
        transform.localScale = new Vector3(newScale, s.Y, s.Z);
    }

    public void ResetCollider()
    {
        if (enemyCollider is not null) enemyCollider.enabled = true;
    }
}
