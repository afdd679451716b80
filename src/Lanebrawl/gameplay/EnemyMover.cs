/*
 * Moves an enemy along the path toward the player. SetUp copies the enemy's place from its
 * SplinePositioner to its SplineFollower, then subscribes to the level events. OnLevelStarted arms
 * the distance check, Update starts the run once, and StopFollower ends it on the player's defeat
 * or when EnemyController calls it.
 */
using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Makes an enemy run toward the player once the level has started and the player is near.</summary>
public sealed class EnemyMover : Component
{
    public bool isMovable;
    [SerializeField] private float moveSpeed = 4f;
    [SerializeField] private float distanceFromThePlayerToMove = 12f;
    private bool checkDistance;
    /// <summary>
    /// Never cleared, so an enemy that has been stopped does not start running again.
    /// </summary>
    private bool isMoving;
    private SplineFollower? follower;
    private SplinePositioner? positioner;
    private GenericFSM? fsm;
    private PlayerController? player;

    protected override void Awake()
    {
        // Without this set-up follower stays null and Update does nothing, so setting isMovable
        // after waking has no effect.
        if (isMovable) StartCoroutine(SetUp());
    }

    private IEnumerator SetUp()
    {
        positioner = GetComponent<SplinePositioner>();
        follower = GetComponent<SplineFollower>();
        yield return WaitForEndOfFrame.Instance;
        if (follower is not null)
        {
            follower.follow = false;
            if (positioner is not null)
            {
                follower.spline = positioner.spline;
                // The sideways offset is kept and the vertical one dropped.
                follower.motionOffset = new Vector2(positioner.motionOffset.X, 0);
                follower.startPosition = positioner.position;
                follower.SetPercent(positioner.position);
            }
            follower.followSpeed = moveSpeed;
            // The player advances toward higher fractions of the path, so the enemy runs down them
            // to meet it.
            follower.direction = SplineDirection.Backward;
        }
        player = PlayerController.instance;
        fsm = GetComponent<GenericFSM>();
        GameEvents.OnPlayerDefeated.Subscribe(this, StopFollower);
        GameEvents.OnLevelStarted.Subscribe(this, StartCheckDistance);
    }

    protected override void Update()
    {
        // A player destroyed since the set-up is no longer there to run to.
        if (!checkDistance || !isMovable || isMoving || IsNone(player) || follower is null) return;
        // At exactly the set distance, 12 by default, the enemy already starts.
        if (Vector3.Distance(player!.transform.position, transform.position) > distanceFromThePlayerToMove) return;
        if (follower.follow || fsm?.GetCurrentState() != CharacterState.idle) return;
        StartMove();
    }

    public void StopFollower()
    {
        // This sets idle, so a caller that wants another state, as HandleAttack does with die,
        // must set it afterwards.
        fsm?.SetState(CharacterState.idle);
        if (follower is not null) follower.follow = false;
    }

    private void StopFollower(bool reviveEnabled, string mechanicId) => StopFollower();

    private void StartCheckDistance(int lev) => checkDistance = true;

    private void StartMove()
    {
        isMoving = true;
        fsm?.SetState(CharacterState.run);
        if (follower is not null) follower.follow = true;
    }
}
