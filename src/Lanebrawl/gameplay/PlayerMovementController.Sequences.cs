/*
 * Runs the timed moves as coroutines that write the steering fields shared with the rest of the
 * class. Jumps and monkey bars change only yOffset, which LateUpdate copies to the follower, so
 * the fighter keeps running along its path meanwhile. The pit stop and the entry to a side path
 * switch the follower off and move the transform by hand; leaving a side path keeps the follower
 * on and eases its rotation. These three clear canMove first and end in ResetInput, which restarts
 * the drag from the follower's sideways offset, so that offset must be final by then.
 */
using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

// The sequences that take over the fighter's height, speed or place for a while: the jump over a
// pad, the hang from a monkey bar, the pit-stop lane and the switch between the main path and a side path.
public sealed partial class PlayerMovementController
{
    [SerializeField] private Transform? rightHandTrans;
    [SerializeField] private float monkeyBarMinTargetYOffsetRatio = 0.5f;
    [SerializeField] private float monkeyBarMaxTargetYOffsetRatio = 0.65f;

    // The turn of the pit-stop lane, stopped before the next one starts.
    private Coroutine? rotationCo;

    /// <summary>The hand that grips a monkey bar; its height above the fighter lowers the hang.</summary>
    public Transform? RightHand
    {
        get => rightHandTrans;
        set => rightHandTrans = value;
    }

    /// <summary>The monkey bars' share of the speed, kept apart from the run's rules.</summary>
    public float MonkeyBarSpeed => _monkeyBarSpeed;

    public void HandleJump(JumpController jumpController, bool canMove)
    {
        // The pad decides whether the jump can be steered, but not after a fall or defeat has
        // taken the steering.
        if (!_steeringLost) this.canMove = canMove;
        fsm?.TrigJump();
        SoundManager.Instance?.PlaySound(SoundType.Jump);
        StartCoroutine(JumpCo(jumpController));
    }

    private IEnumerator JumpCo(JumpController pad)
    {
        bool landing = false;
        while (true)
        {
            // Without a follower the position counts as infinite, so the jump ends on its first
            // pass instead of looping on.
            float p = (float)(splineFollower?.percent ?? double.PositiveInfinity);
            if (p >= pad.GetEndPosition())
            {
                yOffset = 0f;
                CanMoveTrue();
                yield break;
            }
            // Height follows the place on the path, not time, so a faster fighter flies the same
            // arc in less time.
            yOffset = pad.EvaluateJumpHigh(p);
            if (!landing && pad.EvaluateJumpPositionNormalized(p) > 0.9f)
            {
                // The flag lets the landing trigger fire once, though the last tenth of the arc
                // lasts several frames.
                landing = true;
                fsm?.TrigLand();
            }
            yield return null;
        }
    }

    public void HandleMonkeyBar(float yOffset, float enterTime, float playerSpeedModifier)
    {
        float yEnd = yOffset;
        // A height other than zero means gripping the bar; zero means letting go and returning to
        // the path's height.
        if (yEnd != 0f)
        {
            fsm?.TrigMonkeyJump();
            yEnd = CalculateMonkeyBarTargetYOffset(yEnd);
        }
        else
        {
            fsm?.TrigMonkeyDown();
        }
        StartCoroutine(MonkeyBarCo(yEnd, enterTime, playerSpeedModifier));
    }

    private IEnumerator MonkeyBarCo(float yEnd, float enterTime, float speedChange)
    {
        // Starts from the height the follower really has, so a hang that begins off the ground
        // does not jump.
        float yStart = splineFollower?.motionOffset.Y ?? yOffset;
        float elapsed = 0f;
        while (elapsed < enterTime)
        {
            yOffset = yStart + Math.Clamp(elapsed / enterTime, 0f, 1f) * (yEnd - yStart);
            yield return null;
            elapsed += Time.deltaTime;
        }
        // The last step of the loop falls short of the end, and an enterTime of zero skips the
        // loop, so the height is set exactly here.
        yOffset = yEnd;
        // A fighter stopped meanwhile (a defeat, the boss) stays stopped: its speed terms were cleared.
        if (_ruleSpeed <= 0f) yield break;
        // Changes add up: -2 on the way in and +2 on the way out bring the term back to 0.
        // StopMoving clears it too.
        _monkeyBarSpeed += speedChange;
        ApplySpeed();
    }

    private float CalculateMonkeyBarTargetYOffset(float requestedYOffset)
    {
        // Zero and negative heights pass unchanged; for a negative one the two ratios below would
        // give bounds in the wrong order.
        if (requestedYOffset <= 0f) return requestedYOffset;
        float a = requestedYOffset;
        if (rightHandTrans is not null)
        {
            float h = Vector3.Dot(rightHandTrans.position - transform.position, Vector3.UnitY);
            a = requestedYOffset - 2f * MathF.Abs(h);
        }
        // With the default ratios a request of 3 allows 1.5 to 1.95. A hand 0.6 above the fighter
        // gives 3 - 1.2 = 1.8, which stands; a hand 1 above gives 1, raised to 1.5; with no hand
        // the 3 is cut to 1.95.
        return StaticMath.ClampLowerWins(a, requestedYOffset * monkeyBarMinTargetYOffsetRatio, requestedYOffset * monkeyBarMaxTargetYOffsetRatio);
    }

    /// <summary>Takes the fighter off its path through a pit-stop lane's waypoints, then back onto the path beside it.</summary>
    public void GoToPitStop(int direction, float speedMultiplier, float rotationDuration, Transform path) =>
        StartCoroutine(PitStopCo(direction, speedMultiplier, rotationDuration, path));

    private IEnumerator PitStopCo(int direction, float speedMultiplier, float rotDuration, Transform path)
    {
        canMove = false;
        var pickup = GetComponentInChildren<PickupHitbox>();
        pickup?.SetHurtboxXSize(0.979f);
        // Read once, before following stops, so a booster or fever change during the lane does not
        // alter its pace.
        float v = (splineFollower?.followSpeed ?? 0f) * speedMultiplier;
        float keptY = splineFollower?.motionOffset.Y ?? yOffset;
        if (splineFollower is not null)
        {
            // While following, the follower would place and turn the fighter itself, against the
            // movement by hand below.
            splineFollower.follow = false;
            splineFollower.applyRotation = false;
        }
        for (int i = 0; i < path.childCount; i++)
        {
            var point = path.GetChild(i).position;
            // Two turns running together would both write the rotation.
            if (rotationCo is not null) StopCoroutine(rotationCo);
            rotationCo = StartCoroutine(RotateToNextPoint(rotDuration, point));
            var start = transform.position;
            // Each leg keeps the same pace: 12 metres at a speed of 6 take 2 seconds.
            float duration = Vector3.Distance(start, point) / v;
            float elapsed = 0f;
            while (elapsed < duration)
            {
                transform.position = start + Math.Clamp(elapsed / duration, 0f, 1f) * (point - start);
                yield return null;
                elapsed += Time.deltaTime;
            }
            transform.position = point;
        }
        pickup?.RestoreSize();
        yield return WaitForEndOfFrame.Instance;
        if (splineFollower?.spline is { } spline)
        {
            var nearest = spline.Project(transform.position);
            // The distance has no sign, so direction supplies the side: 3 metres away with
            // direction -1 gives an offset of -3. The height from before the lane is put back with
            // it.
            splineFollower.motionOffset = new Vector2(Vector3.Distance(transform.position, nearest.position) * direction, keptY);
            // Set before following resumes, so that the fighter is not placed at the fraction
            // where it left the path.
            splineFollower.SetPercent(nearest.percent);
            splineFollower.follow = true;
            splineFollower.applyRotation = true;
        }
        ResetInput();
    }

    private IEnumerator RotateToNextPoint(float duration, Vector3 nextPoint)
    {
        var from = transform.rotation;
        // The heading is fixed when the turn starts, from where the fighter stands then, and is
        // not corrected as it moves on.
        var to = Rotations.LookRotation(nextPoint - transform.position, Vector3.UnitY);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            transform.rotation = Quaternion.Slerp(from, to, elapsed / duration);
            yield return null;
            elapsed += Time.deltaTime;
        }
        transform.rotation = to;
    }

    /// <summary>Moves the fighter onto a side path (Start) or back onto the main path (End).</summary>
    public void SetNewPath(SplinePath newSpline, float newPathWidth, float inOutOffset, TriggerType triggerType)
    {
        double f = newSpline.Project(transform.position).percent;
        StartCoroutine(triggerType == TriggerType.Start
            ? EnterSidePathCo(newSpline, newPathWidth, inOutOffset, f)
            : LeaveSidePathCo(newSpline, newPathWidth, f));
    }

    private IEnumerator EnterSidePathCo(SplinePath newSpline, float newPathWidth, float inOutOffset, double f)
    {
        canMove = false;
        var a = transform.position;
        var b = newSpline.Evaluate(f + inOutOffset).position;
        var r0 = transform.rotation;
        var e0 = Rotations.ToEuler(r0);
        // Only the yaw comes from the new path; the fighter's own pitch and roll are kept.
        var r1 = Rotations.Euler(e0.X, Rotations.ToEuler(newSpline.Evaluate(f).rotation).Y, e0.Z);
        // Uses the base run speed, so boosters do not shorten the crossing: 4 metres at 8 take
        // half a second.
        float moveTime = Vector3.Distance(a, b) / zSpeed;
        if (splineFollower is not null)
        {
            splineFollower.follow = false;
            splineFollower.spline = null;
        }
        float elapsed = 0f;
        while (elapsed < moveTime)
        {
            float t = Math.Clamp(elapsed / moveTime, 0f, 1f);
            transform.position = a + t * (b - a);
            transform.rotation = Quaternion.Lerp(r0, r1, t);
            yield return null;
            elapsed += Time.deltaTime;
        }
        transform.position = b;
        if (splineFollower is not null) splineFollower.spline = newSpline;
        xStartOffset = 0f;
        yield return WaitForEndOfFrame.Instance;
        // Width and pathway controller change only on arrival; when leaving a side path they
        // change at the start.
        pathWidth = newPathWidth;
        pathwayController = newSpline.GetComponent<PathwayController>();
        if (splineFollower is not null)
        {
            // Found before following starts again: turning it on places the fighter at the old fraction.
            double landing = newSpline.Project(transform.position).percent;
            splineFollower.follow = true;
            // The fighter has arrived on the path's centre line, so its sideways offset starts at
            // zero while its height is kept.
            splineFollower.motionOffset = new Vector2(0f, splineFollower.motionOffset.Y);
            splineFollower.SetPercent(landing);
        }
        xOffset = 0f;
        ResetInput();
    }

    private IEnumerator LeaveSidePathCo(SplinePath mainSpline, float newPathWidth, double f)
    {
        canMove = false;
        var p = transform.position;
        var target = mainSpline.Evaluate(f);
        float a = WrapDegrees(Rotations.ToEuler(transform.rotation).Y - Rotations.ToEuler(target.rotation).Y);
        float x = Vector3.Distance(p, target.position);
        // If the path lies to the fighter's right, the fighter is left of it and the offset is
        // negative: 1.5 metres away gives -1.5.
        if (Vector3.Dot(target.position - p, transform.right) > 0f) x = -x;
        pathWidth = newPathWidth;
        pathwayController = mainSpline.GetComponent<PathwayController>();
        if (splineFollower is not null)
        {
            // The follower takes over at once, with offsets that repeat the fighter's present
            // place and heading, so the change of path does not show as a jump.
            splineFollower.spline = mainSpline;
            splineFollower.rotationOffset = new Vector3(0f, a, 0f);
            splineFollower.motionOffset = new Vector2(x, splineFollower.motionOffset.Y);
            splineFollower.SetPercent(mainSpline.Project(p).percent);
        }
        xOffset = x;
        float moveTime = Vector3.Distance(p, target.position) / zSpeed;
        float elapsed = 0f;
        while (elapsed < moveTime)
        {
            // The extra yaw fades evenly: from 90 degrees it is 45 halfway through.
            if (splineFollower is not null)
                splineFollower.rotationOffset = new Vector3(0f, a * (1f - Math.Clamp(elapsed / moveTime, 0f, 1f)), 0f);
            yield return null;
            elapsed += Time.deltaTime;
        }
        // Clears what the last step of the loop left over.
        if (splineFollower is not null) splineFollower.rotationOffset = Vector3.Zero;
        ResetInput();
    }

    // Yaw differences taken the short way round, so the fighter never spins a whole turn back onto its path.
    private static float WrapDegrees(float a)
    {
        // The remainder keeps its sign, so one correction is enough to land above -180 and up to
        // 180: 340 becomes -20, -350 becomes 10 and -180 becomes 180.
        a %= 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }
}
