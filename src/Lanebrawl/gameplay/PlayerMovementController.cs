using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// Moves the player's fighter along its path: starts the run at the first press, steers it by the
/// horizontal drag inside bounds cast against the path's side walls, sets its speed for boosters,
/// fever mode and subtractors, and reports the failed level one second after a defeat.
/// </summary>
public sealed partial class PlayerMovementController : Component
{
    [NonSerialized] public float zSpeed;
    [SerializeField] private float xSpeed = 6f;
    [SerializeField] private float offsetFromBounds = 0.45f;
    public float pathWidth = 4f;
    [SerializeField] private string[] pathwayLayers = ["Pathway"];
    private int pathwayMask;
    private float xStartOffset;
    private float xOffset;
    private float yOffset;
    private bool boundsLocked;
    private bool firstTap;
    private bool canMove;
    private float rightBound = 2f;
    private float leftBound = -2f;
    [NonSerialized] public SplineFollower? splineFollower;
    private Vector2 mouseStartPos;
    private Camera? cam;
    private GenericFSM? fsm;
    private SplineMesh? splineMesh;
    [SerializeField] private Transform? characterContainer;
    private PathwayController? pathwayController;

    // Speed is the rule-driven part (run, boosters, fever, subtractors) plus the monkey bars' own term,
    // so that a booster or fever reset cannot undo what a monkey bar added.
    private float _ruleSpeed;
    private float _monkeyBarSpeed;

    // A fall or a defeat takes the steering for good: nothing met on the way down gives it back.
    private bool _steeringLost;

    // How far a fall may still carry the fighter along its path: a pit's far wall stops it.
    private float _fallRoom = float.PositiveInfinity;

    public bool CanMove => canMove;
    public bool FirstTap => firstTap;
    public float XOffset => xOffset;
    public float RightBound => rightBound;
    public float LeftBound => leftBound;
    public float YOffset => yOffset;
    public float OffsetFromBounds => offsetFromBounds;
    public float SteeringGain => xSpeed;
    public float CurrentSpeed => splineFollower?.followSpeed ?? 0f;

    protected override void Awake()
    {
        // The game is played with one finger: only the primary pointer counts here.
        Input.multiTouchEnabled = false;
        cam = Camera.main;
        fsm = GetComponent<GenericFSM>();
        zSpeed = GameDesign.Instance?.GetPlayerZSpeed() ?? 8f;
        pathwayMask = LayerMask.GetMask(pathwayLayers);
        if (!SaveLoadManager.Instance.isRevive && characterContainer is not null)
            characterContainer.localRotation = Rotations.Euler(0, 180, 0);
        GameEvents.OnLevelGenerated.Subscribe(this, CanMoveTrue);
        GameEvents.OnLevelStarted.Subscribe(this, CanMoveTrue);
        GameEvents.OnPlayerDefeated.Subscribe(this, HandePlayerDefeated);
        GameEvents.OnBoosterPickup.Subscribe(this, HandleBooster);
        GameEvents.OnShopEnter.Subscribe(this, CanMoveFalse);
        GameEvents.OnShopExit.Subscribe(this, CanMoveTrue);
        GameEvents.OnFeverMode.Subscribe(this, HandleFeverMode);
        GameEvents.OnSubtractor.Subscribe(this, HandleSubtractor);
    }

    // A revive, which runs first, has bound the fighter and placed it at the checkpoint already:
    // binding it again keeps that place, and the fighter is announced on its path once more.
    protected override void Start()
    {
        // A level that comes in a later frame (under the loading cover) is bound once it is announced.
        LevelGenerator.WhenLevelStands(this, InitFollower);
    }

    private void InitFollower()
    {
        splineFollower = GetComponent<SplineFollower>();
        if (splineFollower is null)
        {
            Log.Error("PlayerMovementController: the fighter has no SplineFollower");
            return;
        }
        if (splineFollower.spline is null) splineFollower.spline = FindLevelPath();
        splineFollower.followSpeed = 0f;
        splineFollower.follow = true;
        var path = splineFollower.spline;
        splineMesh = path?.GetComponent<SplineMesh>();
        if (splineMesh is not null && splineMesh.channelCount > 0) pathWidth = splineMesh.GetChannel(0).width;
        pathwayController = path?.GetComponent<PathwayController>();
        GameEvents.OnPlayerInit.Invoke();
    }

    // The level is built after the fighter wakes; its main path is the level's path named "Path".
    private static SplinePath? FindLevelPath()
    {
        foreach (var p in FindObjectsOfType<SplinePath>())
            if (p.GetComponent<PathwayController>() is null && p.gameObject.name == "Path") return p;
        return null;
    }

    protected override void LateUpdate()
    {
        var input = World.Current.Input;
        if (!firstTap && UIRaycaster.IsPointerOverUI(input.mousePosition)) return;
        CheckJumpPlayer();
        if (!canMove) return;
        if (!firstTap)
        {
            if (input.GetMouseButtonDown(0))
            {
                firstTap = true;
                StartMoving();
                GameEvents.InvokeLevelStartedEvent();
                SaveLoadManager.Instance.isRevive = false;
            }
            if (!firstTap) return;
        }
        if (input.GetMouseButtonDown(0))
        {
            ResetInput();
        }
        else if (input.GetMouseButton(0))
        {
            float vx = ViewportX(input.mousePosition);
            float d = vx - mouseStartPos.X;
            xOffset = StaticMath.ClampLowerWins(xStartOffset + d * xSpeed, leftBound + offsetFromBounds, rightBound - offsetFromBounds);
            if (d != 0f) MovePlayer();
        }
        if (!boundsLocked) CastBounds();
    }

    private static float ViewportX(Vector2 screen) => Screen.width > 0 ? screen.X / Screen.width : 0.5f;

    private void StartMoving()
    {
        _ruleSpeed = zSpeed;
        ApplySpeed();
        fsm?.SetState(CharacterState.run);
    }

    public void StopMoving()
    {
        if (splineFollower is not null)
        {
            splineFollower.followSpeed = 0f;
            splineFollower.follow = false;
        }
        _ruleSpeed = 0f;
        _monkeyBarSpeed = 0f;
        fsm?.SetState(CharacterState.idle);
        canMove = false;
    }

    public void ResetSplineOffset()
    {
        if (splineFollower is not null)
        {
            splineFollower.motionOffset = new Vector2(0, yOffset);
            splineFollower.followSpeed = 0f;
            splineFollower.follow = false;
        }
        xOffset = 0f;
        canMove = false;
    }

    public void CanMoveTrue()
    {
        if (!_steeringLost) canMove = true;
    }

    private void CanMoveTrue(int level)
    {
        if (characterContainer is not null) characterContainer.localRotation = Quaternion.Identity;
        CanMoveTrue();
    }

    public void CanMoveFalse() => canMove = false;

    public void SetPathWidth(float width)
    {
        pathWidth = width;
        ResetInput();
    }

    public void LockBounds(PathwayDirection pathwayDirection, float inOutOffset)
    {
        boundsLocked = true;
        StartCoroutine(ResizeBound(pathwayDirection));
    }

    public void UnlockBounds()
    {
        boundsLocked = false;
        ResetInput();
    }

    /// <summary>Binds the fighter to its path again and places it, stopped, at a fraction of the path.</summary>
    public void SetPlayerPosition(float position)
    {
        InitFollower();
        if (splineFollower is null) return;
        splineFollower.SetPercent(position);
        splineFollower.followSpeed = 0f;
        splineFollower.follow = true;
    }

    private void ResetInput()
    {
        var input = World.Current.Input;
        mouseStartPos = new Vector2(ViewportX(input.mousePosition), Screen.height > 0 ? input.mousePosition.Y / Screen.height : 0.5f);
        xStartOffset = splineFollower?.motionOffset.X ?? 0f;
        CanMoveTrue();
    }

    private void MovePlayer()
    {
        if (splineFollower is null) return;
        splineFollower.motionOffset = new Vector2(xOffset, splineFollower.motionOffset.Y);
    }

    private void CheckJumpPlayer()
    {
        if (splineFollower is null) return;
        var o = splineFollower.motionOffset;
        if (o.Y != yOffset) splineFollower.motionOffset = new Vector2(o.X, yOffset);
    }

    private void CastBounds()
    {
        if (splineFollower is null || splineFollower.spline is null || pathwayController is not null)
        {
            rightBound = pathWidth / 2f;
            leftBound = -pathWidth / 2f;
            return;
        }
        var p = transform.position;
        var r = Vector3.Normalize(transform.right);
        var c = splineFollower.result.position + new Vector3(0, 0.15f, 0);
        var up = new Vector3(0, 0.2f, 0);
        rightBound = Physics.SphereCast(p + up - 0.1f * r, 0.22f, r, out var hit, float.PositiveInfinity, pathwayMask)
                     && Vector3.Distance(hit.point, c) < pathWidth / 2f
            ? Vector3.Distance(hit.point, c)
            : pathWidth / 2f;
        leftBound = Physics.SphereCast(p + up + 0.1f * r, 0.22f, -r, out hit, float.PositiveInfinity, pathwayMask)
                    && Vector3.Distance(hit.point, c) < pathWidth / 2f
            ? -Vector3.Distance(hit.point, c)
            : -pathWidth / 2f;
    }

    private IEnumerator ResizeBound(PathwayDirection side)
    {
        const float duration = 0.8f;
        float t = 0f;
        while (t < duration)
        {
            float k = t / duration;
            if (side == PathwayDirection.right) rightBound = offsetFromBounds * (1f - k);
            else leftBound = -offsetFromBounds * (1f - k);
            yield return null;
            t += Time.deltaTime;
        }
        if (side == PathwayDirection.right) rightBound = 0f;
        else leftBound = 0f;
    }

    // ---- Speed ----

    private void ApplySpeed()
    {
        if (splineFollower is not null) splineFollower.followSpeed = _ruleSpeed + _monkeyBarSpeed;
    }

    private void HandleBooster(float speed, float duration)
    {
        _ruleSpeed = CurrentRuleSpeed() + speed / 100f * zSpeed;
        ApplySpeed();
        CancelInvoke(nameof(ResetBooster));
        Invoke(nameof(ResetBooster), duration);
    }

    private void ResetBooster()
    {
        _ruleSpeed = zSpeed;
        ApplySpeed();
    }

    private void HandleFeverMode(bool isFeverMode)
    {
        CancelInvoke(nameof(ResetBooster));
        _ruleSpeed = isFeverMode ? CurrentRuleSpeed() + zSpeed * (GameDesign.Instance?.GetFeverModePlayerSpeed() ?? 0f) / 100f : zSpeed;
        ApplySpeed();
    }

    private void HandleSubtractor(bool isEnter)
    {
        CancelInvoke(nameof(ResetBooster));
        _ruleSpeed = isEnter ? zSpeed * 0.5f : zSpeed;
        ApplySpeed();
    }

    // The speed the rules last set, read back from the follower so outside changes (a fall) count.
    private float CurrentRuleSpeed() => (splineFollower?.followSpeed ?? _ruleSpeed) - _monkeyBarSpeed;

    // ---- Defeat ----

    private void HandePlayerDefeated(bool reviveEnabled, string mechanicId)
    {
        _steeringLost = true;
        canMove = false;
        StopMoving();
        StartCoroutine(ReportFailure(reviveEnabled, mechanicId));
    }

    private static IEnumerator ReportFailure(bool reviveEnabled, string mechanicId)
    {
        yield return new WaitForSeconds(1f);
        GameEvents.InvokeLevelFailedEvent(reviveEnabled, false, mechanicId);
    }

    /// <summary>The next fall runs on at most this many metres, so that it ends inside its pit.</summary>
    public void LimitFall(float metres) => _fallRoom = MathF.Max(0f, metres);

    /// <summary>
    /// The fall into a gap: the fighter sinks for two seconds, slowing to a stop, then is defeated.
    /// Slowing evenly from s0 to nothing over two seconds covers s0 metres, so a start speed no
    /// higher than the room left keeps the fighter off the pit's far wall.
    /// </summary>
    public IEnumerator FallDownCo(string mechanicId)
    {
        _steeringLost = true;
        canMove = false;
        float s0 = MathF.Min(splineFollower?.followSpeed ?? 0f, _fallRoom);
        _fallRoom = float.PositiveInfinity;
        const float duration = 2f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            yOffset = -2f * t;
            if (splineFollower is not null) splineFollower.followSpeed = s0 * (1f - t);
            yield return null;
            elapsed += Time.deltaTime;
        }
        GameEvents.OnPlayerDefeated.Invoke(true, mechanicId);
        fsm?.SetState(CharacterState.die);
    }
}
