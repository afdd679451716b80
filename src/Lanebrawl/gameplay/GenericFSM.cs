/*
 * Turns requested states into animator triggers, layer weights and, for a death, physics. SetState
 * serves ordinary play, while the boss fight has its own attack, stun and pause methods and two
 * launches: DieWithForce gives one impulse, DieWithSpeed steers a flight along the walls. Both
 * launches fill bossRbs, the list that FreezeBody and IncreaseBossDrag work on afterwards. A body
 * swap needs SaveStateAnimation before it and LoadAnimationState after it, because the animator
 * belongs to the body. Slow motion changes the game's global time, so StopSequences must restore
 * it when a death or fall cancels the release.
 */
using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// A fighter's animation state machine: drives its animator from a few states, picks the punching
/// hand, turns the body into a ragdoll on death and, for the boss, launches it at the end of the fight.
/// </summary>
public sealed class GenericFSM : Component
{
    /// <summary>
    /// Layer indices in the animator; SetLayer ignores an index the current animator does not have.
    /// </summary>
    private const int SurpriseLayer = 1;
    private const int StunLayer = 2;
    private const int BossFightLayer = 3;

    private CharacterState currentState = CharacterState.idle;
    private CharacterState lastState = CharacterState.idle;
    private Animator? animator;
    private int stunIndex;
    /// <summary>
    /// The last hand chosen. ChoosePunch reads it back to alternate hands when the player is near
    /// the middle.
    /// </summary>
    public CharacterPunch punch;
    [SerializeField] private Transform? characterMeshContainer;
    /// <summary>
    /// May be null. The flight steers by it, and FinalMultipliersManager watches its velocity to
    /// tell when the boss has come to rest.
    /// </summary>
    [NonSerialized] public Rigidbody? spine;
    [NonSerialized] public FacialExpressionManager? facialExpressionManager;
    private PlayerMovementController? playerMovementController;
    /// <summary>
    /// Empty until a launch fills it with the outermost bodies.
    /// </summary>
    private Rigidbody[] bossRbs = [];
    /// <summary>
    /// One state hash per animator layer, the index being the layer; _savedLayerWeights is filled
    /// alongside it with the same length.
    /// </summary>
    private int[] animStateInfo = [];
    private float[] _savedLayerWeights = [];
    private float _savedSpeed = 1f;
    /// <summary>
    /// Kept outside the animator so that a new body's animator can be given the same flag.
    /// </summary>
    private bool _feverMode;
    /// <summary>
    /// Set once per flight and not cleared by the release, so the flight's distance checks cannot
    /// start a second slow motion.
    /// </summary>
    private bool _slowMotion;
    /// <summary>
    /// Tells StopSequences whether this machine still holds the game's time slowed.
    /// </summary>
    private Coroutine? _slowMotionRelease;

    /// <summary>The state before the last change; kept for inspection.</summary>
    public CharacterState LastState => lastState;

    public Animator? CurrentAnimator => animator;

    protected override void Awake()
    {
        animator = FindAnimator();
        facialExpressionManager = GetComponentInChildren<FacialExpressionManager>();
        playerMovementController = GetComponent<PlayerMovementController>();
        if (playerMovementController is not null) GameEvents.OnFeverMode.Subscribe(this, HandleFeverMode);
    }

    /// <summary>
    /// A PlayerMovementController on the same object is what marks the player; enemies and the boss
    /// have none.
    /// </summary>
    private bool IsPlayer => playerMovementController is not null;

    public CharacterState GetCurrentState() => currentState;

    /// <summary>
    /// Each call fires its trigger again even if the state is unchanged, except idleSurprised,
    /// which returns early. The revive state fires nothing and is only recorded.
    /// </summary>
    public void SetState(CharacterState newState)
    {
        lastState = currentState;
        switch (newState)
        {
            case CharacterState.idle: Fire("idle"); break;
            case CharacterState.run: Fire("run"); break;
            case CharacterState.attack: ChoosePunch(); break;
            case CharacterState.win: Fire("win"); break;
            case CharacterState.die:
                // Cancels a pending stun, which would otherwise fire its trigger and change the
                // face after the death.
                StopSequences();
                SetLayer(SurpriseLayer, 0f);
                RagdollDeath();
                break;
            case CharacterState.fall:
                StopSequences();
                facialExpressionManager?.SetHittedFace(false);
                Fire("fallDown");
                break;
            case CharacterState.revive: break;
            case CharacterState.idleSurprised:
                if (currentState == CharacterState.idleSurprised) return;
                SetLayer(SurpriseLayer, 0f);
                Fire("idleSurprised");
                break;
        }
        currentState = newState;
    }

    public void DisableAnimator()
    {
        if (animator is not null) animator.enabled = false;
    }

    public void ResetBossFightLayer()
    {
        SetLayer(SurpriseLayer, 1f);
        SetLayer(BossFightLayer, 0f);
    }

    /// <summary>
    /// Plays a punch on the boss-fight layer at the fight's shared speed; ResetBossFightLayer swaps
    /// the two layer weights back.
    /// </summary>
    public void FinalFightAttack()
    {
        if (animator is not null) animator.speed = SyncAnimator.GetSpeed();
        SetLayer(SurpriseLayer, 0f);
        SetLayer(BossFightLayer, 1f);
        ChoosePunch();
    }

    public void FinalPunch()
    {
        if (animator is not null) animator.speed = SyncAnimator.GetSpeed();
        SetLayer(BossFightLayer, 1f);
        Fire("finalPunch");
    }

    public void FinalFightStun()
    {
        if (animator is not null) animator.speed = SyncAnimator.GetSpeed();
        SetLayer(StunLayer, 1f);
        StartCoroutine(Stun());
    }

    public void TrigJump() => Fire("jump");
    public void TrigLand() => Fire("land");
    public void TrigMonkeyJump() => Fire("monkeyJump");
    public void TrigMonkeyDown() => Fire("monkeyDown");

    public void PauseAnimator()
    {
        if (animator is not null) animator.speed = 0f;
    }

    /// <summary>
    /// Returns to speed 1, not to the speed before the pause; the next fight move sets the shared
    /// speed again.
    /// </summary>
    public void ResumeAnimator()
    {
        if (animator is not null) animator.speed = 1f;
    }

    /// <summary>Keeps every layer's state before the body is swapped.</summary>
    public void SaveStateAnimation()
    {
        if (animator is null) return;
        animStateInfo = new int[animator.layerCount];
        _savedLayerWeights = new float[animator.layerCount];
        for (int i = 0; i < animStateInfo.Length; i++)
        {
            animStateInfo[i] = animator.GetCurrentAnimatorStateInfo(i).fullPathHash;
            _savedLayerWeights[i] = animator.GetLayerWeight(i);
        }
        _savedSpeed = animator.speed;
        // Must follow the reads above, because rebinding resets what they save.
        animator.Rebind();
    }

    /// <summary>
    /// Resumes the saved states on the new body's animator. Each body has an animator of its own, so the
    /// layer weights, the speed and the fever flag go over with the states, and the face is the new body's.
    /// </summary>
    public void LoadAnimationState()
    {
        animator = FindAnimator();
        facialExpressionManager = GetComponentInChildren<FacialExpressionManager>();
        if (animator is null) return;
        // The two bodies may differ in layer count, so only layers both have are restored. With
        // nothing saved the count is 0 and no layer is touched.
        int n = Math.Min(animator.layerCount, animStateInfo.Length);
        for (int i = 0; i < n; i++)
        {
            animator.SetLayerWeight(i, _savedLayerWeights[i]);
            // Each state restarts from its beginning; the time reached within it is not saved.
            animator.Play(animStateInfo[i], i, 0f);
        }
        animator.speed = _savedSpeed;
        if (IsPlayer) animator.SetBool("feverMode", _feverMode);
    }

    /// <summary>
    /// Takes up the new body's animator and face without restoring any saved state.
    /// </summary>
    public void RebindAnimator()
    {
        animator = FindAnimator();
        facialExpressionManager = GetComponentInChildren<FacialExpressionManager>();
        animator?.Rebind();
    }

    // ---- Boss endings ----

    public void DieWithForce(float extraForce)
    {
        DisableAnimator();
        // The shown look only: the boss's hidden looks stay where they are.
        bossRbs = Outermost(GetComponentsInChildren<Rigidbody>());
        // Up and backwards from where the boss faces. Facing +Z with extraForce 2, the impulse is
        // 14 * (0, 1.5, -1) = (0, 21, -14).
        var impulse = 7f * extraForce * (1.5f * Vector3.UnitY - transform.forward);
        foreach (var rb in bossRbs)
        {
            rb.isKinematic = false;
            rb.AddForce(impulse, ForceMode.Impulse);
        }
        SoundManager.Instance?.PlaySound(SoundType.Punch);
        Invoke(nameof(BossHittedFaceWithDelay), 0.5f);
    }

    public void DieWithSpeed(Transform wallsContainer, int lastWallIndex, Transform? chestToHit)
    {
        DisableAnimator();
        bossRbs = Outermost(GetComponentsInChildren<Rigidbody>());
        foreach (var rb in bossRbs)
        {
            rb.isKinematic = false;
            // The flight rewrites the velocity at every physics step, so gravity stays off until
            // FreezeBody turns it on again.
            rb.useGravity = false;
        }
        SoundManager.Instance?.PlaySound(SoundType.Punch);
        StartCoroutine(BossFlight(wallsContainer, lastWallIndex, chestToHit));
        Invoke(nameof(BossHittedFaceWithDelay), 0.5f);
    }

    /// <summary>
    /// Ends the flight: stops the bodies, gives them gravity and lifts the spine's rotation lock
    /// set by BossFlight, so the boss can drop and tumble.
    /// </summary>
    public void FreezeBody()
    {
        foreach (var rb in bossRbs)
        {
            rb.useGravity = true;
            rb.velocity = Vector3.Zero;
        }
        if (spine is not null)
        {
            spine.constraints = RigidbodyConstraints.None;
            spine.velocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// Called when the boss reaches its first block of the tap duel's track; before a launch the
    /// list is empty and nothing changes.
    /// </summary>
    public void IncreaseBossDrag()
    {
        foreach (var rb in bossRbs) rb.drag = 2f;
    }

    private void BossHittedFaceWithDelay() => facialExpressionManager?.SetHittedFace(false);

    /// <summary>
    /// Flies through the wall centres in order, then at half speed to a landing point.
    /// lastWallIndex must be the index of an existing child of walls, since entries with no wall
    /// stay at the world's origin.
    /// </summary>
    private IEnumerator BossFlight(Transform walls, int lastWallIndex, Transform? chest)
    {
        var design = GameDesign.Instance!;
        float speed = design.GetBossDieSpeed();
        int w = 0;
        var targets = new Vector3[lastWallIndex + 2];
        for (int i = 0; i <= lastWallIndex && i < walls.childCount; i++) targets[i] = WallCentre(walls.GetChild(i));
        var c = lastWallIndex + 1 < walls.childCount ? WallCentre(walls.GetChild(lastWallIndex + 1)) : targets[lastWallIndex];
        var p = targets[lastWallIndex];
        // The landing point is halfway to the next wall and 2 below its centre: from Z 10 to Z 13
        // it lies at Z 11.5. With no next wall it is straight below the last one.
        targets[lastWallIndex + 1] = new Vector3(c.X - (c.X - p.X) / 2f, c.Y - 2f, c.Z - (c.Z - p.Z) / 2f);
        if (spine is not null) spine.constraints = RigidbodyConstraints.FreezeRotation;
        _slowMotion = false;
        while (w <= lastWallIndex)
        {
            var body = SpinePosition();
            // No yield here, so several targets already within 0.5 are passed in the same step.
            if (Vector3.Distance(body, targets[w]) < 0.5f) { w++; continue; }
            // Without a chest the slow motion belongs to the last wall; with one it waits for the
            // second leg, near the chest.
            if (!_slowMotion && chest is null &&
                Vector3.Distance(body, targets[lastWallIndex]) <= design.GetLastWallSlowmoDistanceActivation())
                StartSlowMotion(design.GetLastWallSlowmoValue(), design.GetLastWallSlowmoDuration());
            SetFlightVelocity(speed, targets[w]);
            yield return WaitForFixedUpdate.Instance;
        }
        speed /= 2f;
        var last = targets[lastWallIndex + 1];
        // Ends on arrival within 1 unit of the landing point, or when the coroutine is stopped.
        while (true)
        {
            var body = SpinePosition();
            if (Vector3.Distance(body, last) < 1f)
            {
                yield return WaitForEndOfFrame.Instance;
                FreezeBody();
                yield break;
            }
            if (!_slowMotion && chest is not null &&
                Vector3.Distance(body, chest.position) <= design.GetChestSlowmoDistanceActivation())
                StartSlowMotion(design.GetLastWallSlowmoValue(), design.GetChestSlowmoDuration());
            SetFlightVelocity(speed, last);
            yield return WaitForFixedUpdate.Instance;
        }
    }

    // The point of a wall the boss aims at: its centre marker.
    private static Vector3 WallCentre(Transform wall)
    {
        var marker = wall.gameObject.GetComponent<TargetWall>()?.centerPlaceholder;
        return marker is not null ? marker.position : wall.position;
    }

    private Vector3 SpinePosition() => spine is not null ? spine.transform.position : transform.position;

    private void SetFlightVelocity(float speed, Vector3 target)
    {
        var delta = target - SpinePosition();
        // The speed is multiplied by the physics step: 1000 at a step of 0.02 gives 20 units per
        // second. Slow motion shortens the step and so lowers this velocity too. The distance
        // check avoids normalising a zero vector.
        var v = delta.Length() < 0.00001f ? Vector3.Zero : speed * Time.fixedDeltaTime * Vector3.Normalize(delta);
        // The limbs have no joints: they fly with the spine so the body keeps together.
        foreach (var rb in bossRbs) rb.velocity = v;
        if (spine is not null) spine.velocity = v;
    }

    internal void StartSlowMotion(float scale, float duration)
    {
        _slowMotion = true;
        Time.timeScale = scale;
        // Scaling the step with the time keeps 50 physics steps per real second: at scale 0.3 the
        // step is 0.006.
        Time.fixedDeltaTime = scale * 0.02f;
        _slowMotionRelease = StartCoroutine(ReleaseSlowMotion(duration));
    }

    /// <summary>
    /// Waits and eases in real time, so the slowed clock does not lengthen it. From scale 0.2,
    /// halfway through the smooth time gives 0.2 + 0.8 * 0.5 = 0.6.
    /// </summary>
    private IEnumerator ReleaseSlowMotion(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        float smooth = GameDesign.Instance!.GetLastWallSlowmoDeactivationSmoothTime();
        float from = Time.timeScale;
        float t = 0f;
        while (t < smooth)
        {
            t += Time.unscaledDeltaTime;
            float scale = from + (1f - from) * Math.Clamp(t / smooth, 0f, 1f);
            Time.timeScale = scale;
            Time.fixedDeltaTime = scale * 0.02f;
            yield return null;
        }
        // Also covers a smooth time of 0, when the loop above never runs.
        RestoreTime();
    }

    private static void RestoreTime()
    {
        Time.timeScale = 1f;
        // The same normal step of 0.02 that the slow motion scales; the values must change
        // together.
        Time.fixedDeltaTime = 0.02f;
    }

    // ---- Private steps ----

    private void StopSequences()
    {
        // Read before the handle is cleared. If no release is running, time is left alone, so a
        // slow motion set elsewhere, such as the final punch's, survives.
        bool releasing = _slowMotionRelease is { IsDone: false };
        StopAllCoroutines();
        _slowMotionRelease = null;
        // A slow motion cut short by a death would leave the game slowed for good.
        if (releasing) RestoreTime();
    }

    private IEnumerator Stun()
    {
        // Half a second divided by the attack speed: at 1.5 the stun comes after about 0.33 s. The
        // floor of 0.0001 prevents a division by zero.
        yield return new WaitForSeconds(1f / (2f * MathF.Max(0.0001f, SyncAnimator.GetSpeed())));
        if (stunIndex == 0) { Fire("stunOne"); stunIndex = 1; }
        else { Fire("stunTwo"); stunIndex = 0; }
        facialExpressionManager?.SetHittedFace(true);
    }

    /// <summary>
    /// In fever mode no punch is fired and the hand stays as it was. Others punch with a random
    /// hand; the player's depends on its sideways offset.
    /// </summary>
    private void ChoosePunch()
    {
        if (animator is not null && animator.GetBool("feverMode")) return;
        if (!IsPlayer)
        {
            punch = GameRandom.Range(2) == 1 ? CharacterPunch.left : CharacterPunch.right;
        }
        else
        {
            float x = playerMovementController!.splineFollower?.motionOffset.X ?? 0f;
            // Beyond 0.2 to either side the offset decides; between, the hands alternate, so an
            // offset of 0.1 after a right punch gives a left. Without a follower the offset is 0.
            if (x > 0.2f) punch = CharacterPunch.left;
            else if (x < -0.2f) punch = CharacterPunch.right;
            else punch = punch == CharacterPunch.right ? CharacterPunch.left : CharacterPunch.right;
        }
        Fire(punch == CharacterPunch.left ? "attackLeft" : "attackRight");
    }

    private void RagdollDeath()
    {
        facialExpressionManager?.SetHittedFace(false);
        DisableAnimator();
        var container = characterMeshContainer ?? transform;
        // Hidden looks are included here, unlike in the boss launches.
        var bodies = Outermost(container.gameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        float f, r;
        if (IsPlayer)
        {
            f = 3f;
            r = GameRandom.Range(-0.5f, 0.5f);
        }
        else
        {
            var player = PlayerController.instance;
            var design = GameDesign.Instance;
            f = player is null || design is null ? 3f
                : player.isFeverMode ? design.GetEnemyDeathMaxForce() : design.GetEnemyDeathForce(player.characterLevel);
            SoundManager.Instance?.PlaySound(SoundType.Punch);
            // Only a non-player is removed; the player's object stays.
            Destroy(gameObject, 3f);
            r = player is not null && player.playerPunch == CharacterPunch.left ? 0.25f : -0.25f;
        }
        var fwd = transform.forward;
        // The sideways part r is along the world's X axis, not the body's. Facing +Z with f = 4
        // and r = 0.25, the impulse is (1, 4, -4).
        var impulse = f * new Vector3(r + 0f - fwd.X, 1f - fwd.Y, 0f - fwd.Z);
        // A stiff body thrown up and back would land on its feet and stand: it goes over backwards as it
        // flies, and lands on its back.
        var spin = -KnockoutSpin * transform.right;
        if (IsPlayer) MarkBeaten(container);
        foreach (var rb in bodies)
        {
            TakeLimbsAlong(rb);
            rb.isKinematic = false;
            rb.AddForce(impulse, ForceMode.Impulse);
            rb.angularVelocity = spin;
        }
    }

    /// <summary>Backward turn of a knocked-out body, in radians per second.</summary>
    internal const float KnockoutSpin = 5f;

    /// <summary>
    /// Moves only solid colliders still on the Ragdoll layer. Those GapPit.Take put on the Pit
    /// layer keep it, so a fighter in a pit still meets its walls and floor.
    /// </summary>
    private static void MarkBeaten(Transform container)
    {
        foreach (var limb in container.gameObject.GetComponentsInChildren<Collider>(includeInactive: true))
            if (!limb.isTrigger && limb.gameObject.layer == GameLayers.Ragdoll) limb.gameObject.layer = GameLayers.Beaten;
    }

    // The limbs' own bodies go, so their colliders become the thrown body's: the whole fighter stops at
    // the surface it falls on, not only its pelvis.
    private static void TakeLimbsAlong(Rigidbody outer)
    {
        foreach (var limb in outer.gameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            if (limb != outer) Destroy(limb);
    }

    // Our bodies have no joints: limbs flying on their own would scatter the fighter. The outermost
    // bodies carry the impulse and the limbs under them ride along, so the body flies as one.
    private static Rigidbody[] Outermost(Rigidbody[] bodies)
    {
        // A body is dropped if any ancestor's body is in the same list: pelvis, spine and arm in
        // one chain leave only the pelvis. A parent body outside the list does not count.
        var outer = new List<Rigidbody>(bodies.Length);
        foreach (var rb in bodies)
        {
            bool nested = false;
            for (var t = rb.transform.parent; t is not null && !nested; t = t.parent)
                nested = t.gameObject.GetComponent<Rigidbody>() is { } parentBody && Array.IndexOf(bodies, parentBody) >= 0;
            if (!nested) outer.Add(rb);
        }
        return outer.ToArray();
    }

    private void HandleFeverMode(bool isFeverMode)
    {
        // Stored even without an animator, so LoadAnimationState can apply it later.
        _feverMode = isFeverMode;
        animator?.SetBool("feverMode", isFeverMode);
    }

    private void Fire(string trigger) => animator?.SetTrigger(trigger);

    private void SetLayer(int layer, float weight)
    {
        if (animator is not null && layer < animator.layerCount) animator.SetLayerWeight(layer, weight);
    }

    /// <summary>
    /// The first animator on a shown body, or null if there is none; then triggers and layer
    /// changes do nothing while the states still advance.
    /// </summary>
    private Animator? FindAnimator()
    {
        foreach (var a in GetComponentsInChildren<Animator>())
            if (a.gameObject.activeInHierarchy) return a;
        return null;
    }
}
