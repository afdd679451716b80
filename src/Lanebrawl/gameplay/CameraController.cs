/*
 * Splits the camera's movement over two transforms: the rig, which LateUpdate moves after the
 * fighter, and its first child, whose local pose holds the current shot. Awake finds the fighter
 * and subscribes to the game events; their handlers compute a target pose and start coroutines
 * that blend towards it. Flags for the boss fight, pit stop, monkey bar and defeat decide which of
 * LateUpdate, the zoom and the coroutines may write a transform. Shots of the child share one
 * coroutine slot, while rig movements run beside them.
 */
using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The level's camera rig: follows the fighter along its path and turns with it, while the camera's
/// pose inside the rig carries the shot (menu, gameplay zoom, boss fight, boss follow, monkey bar,
/// pit stop, the look at the beaten fighter). Every change of shot is a short sequence.
/// </summary>
public sealed class CameraController : Component
{
    private Transform? cam;
    public float xRot = 30f;
    public float deZoomDuration = 0.2f;
    public Transform? cameraDeZoomPlaceholder;
    public float cameraTransitionsDuration = 0.5f;
    public float bossFollowDelay = 1f;
    public Transform? cameraBossFightPlaceholder;
    public Transform? cameraBossFollowPlaceholder;
    public Transform? cameraBossFollowWallsPlaceholder;
    public Transform? cameraMenuPlaceholder;
    public Transform? cameraMonkeyBarPlaceholder;
    private Vector3 camStartPos;
    private float playerMaxScale = 2f;
    /// <summary>
    /// Once set by the boss fight it stays set, so from then on the rig is moved by the boss
    /// coroutines alone.
    /// </summary>
    private bool bossFightCam;
    private bool monkeyCam;
    private bool playerDefeated;
    private SplineFollower? playerFollower;
    private Vector2 startMotionOffset;
    private Vector3 currentSpeed;
    private TargetBossManager? bossManager;
    private PlayerController? playerController;
    /// <summary>
    /// True from the first step of the pit stop turn until the way back has finished; meanwhile
    /// LateUpdate moves the rig but leaves its rotation to TurnRig.
    /// </summary>
    private bool pitStopCamera;
    /// <summary>
    /// The pose for the fighter's starting size, stored by the first zoom update and used when the
    /// level starts.
    /// </summary>
    private Vector3 cameraGameplayStartPos;
    private Quaternion cameraGameplayStartRot = Quaternion.Identity;
    /// <summary>
    /// Non-null only while a pit stop look is waiting for its exit, which lets CameraResetPitstop
    /// run the exit once.
    /// </summary>
    private Coroutine? cameraPitCo;
    private Coroutine? cameraPoseCo;
    private Quaternion lastSavedRot = Quaternion.Identity;
    private Vector3 lastSavedPos;

    private static readonly Singleton<CameraController> Slot = new(DuplicateRule.KeepFirstDoomedStillWakes);

    public static CameraController? instance
    {
        get => Slot.Instance;
        private set => Slot.Assign(value);
    }

    public Transform? CameraTransform => cam;

    protected override void Awake()
    {
        // A second rig destroys its own object; the rest of its wake still runs.
        Slot.Claim(this);
        Application.targetFrameRate = 60;
        playerController = FindObjectOfType<PlayerController>();
        if (playerController is not null)
        {
            playerMaxScale = playerController.GetMaxScale();
            playerFollower = playerController.GetComponent<SplineFollower>();
        }
        var p = transform.position;
        // The rig's height at wake becomes its height above the fighter in FollowTarget.
        startMotionOffset = new Vector2(p.X, p.Y);
        cam = transform.childCount > 0 ? transform.GetChild(0) : null;
        // Has to be read before the menu pose overwrites the child's position, because the zoom
        // blends from this point.
        camStartPos = cam?.localPosition ?? Vector3.Zero;
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(xRot, e.Y, e.Z);
        bossManager = FindObjectOfType<TargetBossManager>();
        GameEvents.OnPlayerIncreaseLevel.Subscribe(this, UpdateCameraZoom);
        GameEvents.OnPlayerBossFight.Subscribe(this, BossFightCamera);
        GameEvents.OnPlayerDefeated.Subscribe(this, CameraLookAtPlayer);
        GameEvents.OnBossDefeated.Subscribe(this, CameraLookAndFollowBoss);
        GameEvents.OnLevelStarted.Subscribe(this, MoveCameraToGameplayPos);
        GameEvents.OnMonkeyBarTriggered.Subscribe(this, CameraMonkeyTrigger);
        // Snaps to the fighter and the menu shot 0.05 seconds later, without a blend.
        Invoke(nameof(InitMainCameraPosAndRot), 0.05f);
    }

    /// <summary>
    /// Keeps the wake height above the fighter: a rig that woke at height 5 sits at 7 when the
    /// fighter stands at 2. Callers check playerFollower for null first.
    /// </summary>
    private Vector3 FollowTarget()
    {
        var p = playerFollower!.transform.position;
        return new Vector3(p.X, p.Y + startMotionOffset.Y, p.Z);
    }

    /// <summary>
    /// Replaces only the yaw; pitch and roll are read back from the rig, so the xRot tilt set in
    /// Awake survives each turn.
    /// </summary>
    private Quaternion RigRotationWithYaw(float yaw)
    {
        var e = transform.eulerAngles;
        return Rotations.Euler(e.X, yaw, e.Z);
    }

    private void InitCameraParentPosAndRot()
    {
        if (playerFollower is null) return;
        transform.position = FollowTarget();
        transform.rotation = RigRotationWithYaw(playerFollower.transform.eulerAngles.Y);
    }

    private void InitMainCameraPosAndRot()
    {
        InitCameraParentPosAndRot();
        if (cam is null || cameraMenuPlaceholder is null) return;
        cam.localPosition = cameraMenuPlaceholder.localPosition;
        cam.localRotation = cameraMenuPlaceholder.localRotation;
    }

    protected override void LateUpdate()
    {
        if (bossFightCam || playerFollower is null || playerFollower.IsDestroyed) return;
        // The position is damped while the yaw below is set directly. currentSpeed is a field
        // because the damping needs its velocity from the previous frame.
        transform.position = Smoothing.SmoothDamp(transform.position, FollowTarget(), ref currentSpeed, 0.2f, Time.deltaTime);
        // After a defeat the yaw stays put, so the rig does not turn under the camera while
        // CameraLookAtPlayerCo aims it at the pelvis.
        if (!playerDefeated && !pitStopCamera) transform.rotation = RigRotationWithYaw(playerFollower.transform.eulerAngles.Y);
    }

    /// <summary>
    /// Maps the fighter's scale to a point between the starting pose and the zoomed-out
    /// placeholder. Calls during the monkey bar shot are dropped, as they would replace that shot
    /// in the shared slot.
    /// </summary>
    private void UpdateCameraZoom(int newPlayerLevel, int opponentLevel, float newPlayerScale, bool isFirstSetup, bool isRevive, bool isCollectable)
    {
        if (monkeyCam || cameraDeZoomPlaceholder is null) return;
        // Scale 1 gives 0 and the maximum gives 1; with a maximum of 2, a scale of 1.5 lands
        // halfway. Larger scales stay at the placeholder.
        float t = Math.Clamp((newPlayerScale - 1f) / (playerMaxScale - 1f), 0f, 1f);
        var rot = Quaternion.Slerp(Quaternion.Identity, cameraDeZoomPlaceholder.localRotation, t);
        var pos = Vector3.Lerp(camStartPos, cameraDeZoomPlaceholder.localPosition, t);
        // The first setup only stores the pose, so the menu shot stays until the level starts.
        if (isFirstSetup)
        {
            cameraGameplayStartPos = pos;
            cameraGameplayStartRot = rot;
            return;
        }
        StartPoseTransition(LerpAndRotateCamera(pos, rot, deZoomDuration));
    }

    private void MoveCameraToGameplayPos(int level)
    {
        // A revive skips the move from the menu shot and leaves the camera's pose as it is.
        if (SaveLoadManager.Instance.isRevive) return;
        StartPoseTransition(LerpAndRotateCamera(cameraGameplayStartPos, cameraGameplayStartRot, 0.5f));
    }

    // One slot for the camera's pose inside the rig: a new transition cancels the one still running, so
    // the shot asked for last is the one that lands (a zoom cut short by the boss shot cannot undo it).
    private void StartPoseTransition(IEnumerator transition)
    {
        StopCoroutine(cameraPoseCo);
        cameraPoseCo = StartCoroutine(transition);
    }

    private IEnumerator LerpAndRotateCamera(Vector3 targetPos, Quaternion targetRot, float duration) =>
        MoveCamera(targetPos, targetRot, duration, inclusive: true);

    /// <summary>Carries the camera's local pose from where it is at the first step to the target, then sets the target exactly.</summary>
    private IEnumerator MoveCamera(Vector3 targetPos, Quaternion targetRot, float duration, bool inclusive)
    {
        if (cam is null) yield break;
        // An iterator's body runs at its first step, so the start pose is where the cancelled
        // transition left the camera, and the new shot begins without a jump.
        var startPos = cam.localPosition;
        var startRot = cam.localRotation;
        float elapsed = 0f;
        // The inclusive form still takes a step when elapsed equals duration, so a zero duration
        // shows the target for one frame before ending; the exclusive form skips the loop and sets
        // the target at once.
        while (inclusive ? elapsed <= duration : elapsed < duration)
        {
            float t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
            cam.localPosition = Vector3.Lerp(startPos, targetPos, t);
            cam.localRotation = Quaternion.Slerp(startRot, targetRot, t);
            yield return null;
            elapsed += Time.deltaTime;
        }
        cam.localPosition = targetPos;
        cam.localRotation = targetRot;
    }

    /// <summary>
    /// Runs three motions together: the rig slides to the attack place, the child blends to the
    /// fight shot and the rig turns. Without a boss manager the rig keeps its position, but the
    /// other two still run.
    /// </summary>
    private void BossFightCamera(FinalGameType gameType)
    {
        bossFightCam = true;
        // The level, and its boss, is spawned after the rig wakes.
        if (bossManager is null) bossManager = TargetBossManager.instance;
        if (bossManager is not null)
            StartCoroutine(CameraParentToBossFight(bossManager.GetPlayerAttackPlaceHolder().position, cameraTransitionsDuration));
        if (cameraBossFightPlaceholder is not null)
            StartPoseTransition(LerpAndRotateCamera(cameraBossFightPlaceholder.localPosition, cameraBossFightPlaceholder.localRotation, cameraTransitionsDuration));
        StartCoroutine(RotateCameraParent(new Vector3(0, -40, 0), cameraTransitionsDuration));
    }

    private IEnumerator CameraParentToBossFight(Vector3 targetPos, float duration)
    {
        var start = transform.position;
        float elapsed = 0f;
        while (elapsed <= duration)
        {
            transform.position = Vector3.Lerp(start, targetPos, Math.Clamp(elapsed / duration, 0f, 1f));
            yield return null;
            elapsed += Time.deltaTime;
        }
        transform.position = targetPos;
    }

    /// <summary>
    /// Not an iterator itself, so start and target are fixed at the call. The offset adds to the
    /// present angles: a yaw of 90 with an offset of -40 ends at 50.
    /// </summary>
    private IEnumerator RotateCameraParent(Vector3 offset, float duration) =>
        TurnRig(transform.rotation, Rotations.Euler(transform.eulerAngles + offset), duration, inclusive: true);

    /// <summary>Turns the rig from one rotation to another over scaled time, then sets the target exactly.</summary>
    private IEnumerator TurnRig(Quaternion start, Quaternion target, float duration, bool inclusive)
    {
        float elapsed = 0f;
        while (inclusive ? elapsed <= duration : elapsed < duration)
        {
            transform.rotation = Quaternion.Slerp(start, target, duration > 0 ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f);
            yield return null;
            elapsed += Time.deltaTime;
        }
        transform.rotation = target;
    }

    private void CameraLookAndFollowBoss(FinalGameType gameType, float multiplierToReach)
    {
        if (bossManager is null) bossManager = TargetBossManager.instance;
        StartCoroutine(CameraLookAndFollowBossCo(gameType));
    }

    private IEnumerator CameraLookAndFollowBossCo(FinalGameType gameType)
    {
        // With a delay of 1, the input fight waits 0.4 scaled seconds, which slow motion
        // stretches; other endings wait a full second of real time, whatever the time scale.
        if (gameType == FinalGameType.NormalBossFightInput) yield return new WaitForSeconds(bossFollowDelay * 0.4f);
        else yield return new WaitForSecondsRealtime(bossFollowDelay);
        StartCoroutine(CameraFollowBossCo());
        StartCoroutine(CameraParentToBossRotation(cameraTransitionsDuration));
        var place = gameType == FinalGameType.NormalBossFightInput ? cameraBossFollowPlaceholder : cameraBossFollowWallsPlaceholder;
        // The wall shot blends more slowly: 0.75 seconds when the transition time is 0.5.
        float duration = gameType == FinalGameType.NormalBossFightInput ? cameraTransitionsDuration : cameraTransitionsDuration * 1.5f;
        if (place is not null) StartPoseTransition(LerpAndRotateCamera(place.localPosition, place.localRotation, duration));
    }

    private IEnumerator CameraFollowBossCo()
    {
        var spine = bossManager?.spineTrans;
        if (spine is null) yield break;
        var velocity = Vector3.Zero;
        // Has no end of its own and follows the spine for as long as the coroutine lives.
        // LateUpdate must be held off by bossFightCam, or both would write the rig's position.
        while (true)
        {
            transform.position = Smoothing.SmoothDamp(transform.position, spine.position, ref velocity, 0.1f, Time.deltaTime);
            yield return null;
        }
    }

    private IEnumerator CameraParentToBossRotation(float duration)
    {
        if (bossManager is null) yield break;
        yield return TurnRig(transform.rotation, RigRotationWithYaw(bossManager.transform.eulerAngles.Y), duration, inclusive: true);
    }

    private void CameraLookAtPlayer(bool reviveEnabled, string mechanicId)
    {
        playerDefeated = true;
        StartCoroutine(CameraLookAtPlayerCo());
    }

    private IEnumerator CameraLookAtPlayerCo()
    {
        var pelvis = playerController?.pelvis;
        if (pelvis is null || cam is null) yield break;
        float elapsed = 0f;
        // Turns the child in world space for one second, re-aiming each frame at the moving
        // pelvis. The steps of 50 per second add up to about 50 in total, so a larger turn stays
        // incomplete.
        while (elapsed < 1f)
        {
            var look = Rotations.LookRotation(pelvis.position - cam.position, Vector3.UnitY);
            cam.rotation = Smoothing.RotateTowards(cam.rotation, look, 50f * Time.deltaTime);
            yield return null;
            elapsed += Time.deltaTime;
        }
    }

    private void CameraMonkeyTrigger(bool isEnter) => StartCoroutine(CameraMonkeyTriggerCo(isEnter));

    private IEnumerator CameraMonkeyTriggerCo(bool isEnter)
    {
        yield return new WaitForSecondsRealtime(0.2f);
        if (cam is null) yield break;
        // Read after the wait, so the pose saved on entry includes whatever a running zoom did in
        // those 0.2 seconds. Leaving the bar blends back to that saved pose.
        var startPos = cam.localPosition;
        var startRot = cam.localRotation;
        Vector3 endPos;
        Quaternion endRot;
        if (isEnter)
        {
            lastSavedPos = startPos;
            lastSavedRot = startRot;
            endPos = cameraMonkeyBarPlaceholder?.localPosition ?? startPos;
            endRot = cameraMonkeyBarPlaceholder?.localRotation ?? startRot;
            // Set only now, so zooms are still accepted during the wait above.
            monkeyCam = true;
        }
        else
        {
            endPos = lastSavedPos;
            endRot = lastSavedRot;
            monkeyCam = false;
        }
        StartPoseTransition(MoveCamera(endPos, endRot, cameraTransitionsDuration, inclusive: false));
    }

    public void CameraLookAtPitStop(float direction, Vector3 targetPos, float enterTime, float pauseTime, float exitTime) =>
        cameraPitCo = StartCoroutine(CameraLookAtPitStopCo(direction, targetPos, enterTime, pauseTime, exitTime));

    /// <summary>
    /// Reached either from an outside call or from the end of the look itself; whichever comes
    /// first clears the handle, and a later call does nothing.
    /// </summary>
    public void CameraResetPitstop(float time)
    {
        if (cameraPitCo is null) return;
        StopCoroutine(cameraPitCo);
        cameraPitCo = null;
        StartCoroutine(CameraExitPitStop(time));
    }

    private IEnumerator CameraLookAtPitStopCo(float direction, Vector3 targetPos, float enterTime, float pauseTime, float exitTime)
    {
        var start = transform.rotation;
        pitStopCamera = true;
        var fwd = transform.forward;
        var toTarget = targetPos - transform.position;
        // Unsigned angle in degrees, from 0 to 180, between the rig's forward and the target. A
        // near-zero vector has no direction and counts as 0; the clamp keeps rounding from pushing
        // the cosine past 1, where Acos returns NaN.
        float a = fwd.Length() * toTarget.Length() < 1e-15f ? 0f
            : MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(toTarget)), -1f, 1f)) * Rotations.Rad2Deg;
        // The turn is taken from the path's heading: a yaw set outright would swing the wrong way on any
        // stretch of road that does not run along +z.
        float heading = playerFollower?.transform.eulerAngles.Y ?? transform.eulerAngles.Y;
        // The sign of direction picks the side: heading 90 and angle 30 give a yaw of 120 for 1
        // and 60 for -1.
        yield return TurnRig(start, RigRotationWithYaw(heading + direction * a), enterTime, inclusive: false);
        yield return new WaitForSeconds(pauseTime);
        CameraResetPitstop(exitTime);
    }

    private IEnumerator CameraExitPitStop(float exitTime)
    {
        Log.Info("Camera: " + exitTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The heading is read once, before the turn back begins.
        var target = RigRotationWithYaw(playerFollower?.transform.eulerAngles.Y ?? transform.eulerAngles.Y);
        yield return TurnRig(transform.rotation, target, exitTime, inclusive: false);
        // The fighter may have turned since the target was taken, so the rig is aligned with its
        // current position and heading before LateUpdate gets the yaw back.
        InitCameraParentPosAndRot();
        pitStopCamera = false;
    }
}
