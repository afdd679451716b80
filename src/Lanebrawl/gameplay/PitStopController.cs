using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// A side lane beside the path. When the fighter reaches it, time slows, steering stops, the camera turns
/// toward the lane and the popup offers it: free the first time a player ever takes one, for a video after
/// that. Taking it sends the fighter through the lane's points; declining, a failed video or running past
/// the offer puts time, camera and steering back.
/// </summary>
public sealed partial class PitStopController : Component, IContentValidator
{
    public SplinePath? spline;
    [SerializeField] private float slowMoTime = 0.2f;
    public float percent;
    public Direction direction;
    [SerializeField] private float speedMultiplier = 1f;
    [SerializeField] private float rotationTime = 0.15f;
    [SerializeField] private float cameraReachTime = 0.4f;
    [SerializeField] private float cameraPauseTime = 3f;
    [SerializeField] private float cameraExitTime = 0.5f;
    [SerializeField] private Transform? path;
    [SerializeField] private MeshRenderer[] edges = [];
    [SerializeField] private Transform? cameraTarget;
    [SerializeField] private GameObject? arrowSprite;
    [SerializeField] private Collider? interstitialCollider;
    [SerializeField] private Collider? rvCollider;

    [NonSerialized] public PitstopRVPopup? rvPopUp;
    private PlayerMovementController? playerMovement;
    private PitStopSplineModifier? pathModifier;
    private CameraController? cameraController;
    private Subscription? _completed, _failed;
    private bool _offerOpen;

    /// <summary>The offer is on screen: time is slowed and steering is off.</summary>
    internal bool OfferOpen => _offerOpen;

    /// <summary>The trigger that opens the offer is still on (off once the lane is taken).</summary>
    internal bool CanBeEntered => rvCollider is { enabled: true };

    internal Transform? Lane => path;

    private int Side => direction == Direction.Right ? 1 : -1;

    protected override void Awake()
    {
        pathModifier = GetComponent<PitStopSplineModifier>();
        GameEvents.OnLevelGenerated.Subscribe(this, CheckAndSetup);
    }

    private void CheckAndSetup()
    {
        Setup();
        cameraController = CameraController.instance;
        if (interstitialCollider is not null) interstitialCollider.enabled = false;
        if (rvCollider is not null) rvCollider.enabled = true;
        arrowSprite?.SetActive(false);
    }

    /// <summary>Stands the pit stop on its path at its place, mirrored on the right, and opens the path's edge for it.</summary>
    public void Setup()
    {
        if (spline is not null)
        {
            var at = spline.Evaluate(Math.Clamp(percent, 0f, 1f));
            transform.position = at.position;
            transform.rotation = at.rotation;
            transform.localScale = direction == Direction.Right ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        }
        pathModifier?.BuildEdges();
    }

    /// <summary>The environment's edge material, for the lane's own edges.</summary>
    public void SetEdgesMaterial(Material edgeMat)
    {
        foreach (var r in edges)
            if (!EngineObject.IsNone(r)) r.sharedMaterial = edgeMat;
    }

    // Only the fighter's pickup box opens the offer: its other boxes, and anything else, pass unseen.
    private static PlayerMovementController? Fighter(Collider other) =>
        other.GetComponent<PickupHitbox>() is null ? null : other.gameObject.GetComponentInParent<PlayerMovementController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_offerOpen || rvCollider is not { enabled: true }) return;
        if (Fighter(other) is not { } movement) return;
        playerMovement = movement;
        bool seen = SaveLoadManager.Instance.GetPlayerData().pitStopRVSeen;
        var rv = MaxSdkManager.Instance?.rv_manager;
        if (seen && !(rv?.IsRVReady() ?? false))
        {
            RestoreGame();
            return;
        }
        _offerOpen = true;
        gameObject.world.Clock.TimeScale.Request(this, slowMoTime);
        movement.CanMoveFalse();
        var target = cameraTarget?.position ?? transform.position;
        cameraController?.CameraLookAtPitStop(Side, target, cameraReachTime, cameraPauseTime, cameraExitTime);
        if (seen)
        {
            _completed?.End();
            _failed?.End();
            _completed = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, EnterProteinBar);
            _failed = RV_Manager.OnRewardedVideoFailed.Subscribe(this, RestoreGameAndPlayer);
        }
        rvPopUp?.StartPopUp();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_offerOpen || Fighter(other) is null) return;
        rvPopUp?.StopPopUp();
        RestoreGameAndPlayer();
    }

    /// <summary>The popup's accept: the first pit stop is free, a later one plays a video first.</summary>
    public void ShowRV()
    {
        if (rvCollider is not null) rvCollider.enabled = false;
        var manager = SaveLoadManager.Instance;
        var record = manager.GetPlayerData();
        if (!record.pitStopRVSeen)
        {
            record.pitStopRVSeen = true;
            EnterProteinBar(RewardType.pitStop_RV);
            return;
        }
        var rv = MaxSdkManager.Instance?.rv_manager;
        if (rv is null)
        {
            RestoreGameAndPlayer();
            return;
        }
        // The run stands still while the video plays.
        gameObject.world.Clock.TimeScale.Request(this, 0f);
        // No video, or one the ads module refuses, answers "failed" at once: the run is not left frozen.
        rv.ShowRV(RewardType.pitStop_RV);
    }

    /// <summary>A completed video (or the free first pit stop): the fighter takes the lane.</summary>
    public void EnterProteinBar(RewardType rewardType)
    {
        cameraController?.CameraResetPitstop(0f);
        if (rewardType != RewardType.pitStop_RV) return;
        EnterProteinBar();
        RestoreGame();
    }

    private void EnterProteinBar()
    {
        if (playerMovement is null || path is null) return;
        playerMovement.GoToPitStop(Side, speedMultiplier, rotationTime, path);
    }

    /// <summary>A failed video puts everything back, as a decline does.</summary>
    public void RestoreGameAndPlayer(RewardType rewardType)
    {
        if (rewardType != RewardType.pitStop_RV) return;
        RestoreGameAndPlayer();
    }

    /// <summary>The decline and the run past the offer: camera, time and steering come back.</summary>
    public void RestoreGameAndPlayer()
    {
        cameraController?.CameraResetPitstop(0.5f);
        RestoreGame();
        playerMovement?.CanMoveTrue();
    }

    public void RestoreGame()
    {
        _completed?.End();
        _failed?.End();
        _completed = _failed = null;
        _offerOpen = false;
        gameObject.world.Clock.TimeScale.Release(this);
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (rvCollider is null) errors.Add(nameof(rvCollider), "is missing: nothing would open the offer");
        if (path is null) errors.Add(nameof(path), "is missing: the lane has no points to run through");
        if (!(slowMoTime > 0f)) errors.Add(nameof(slowMoTime), "must be above 0: at 0 the fighter would never run out of the offer");
        errors.Positive(nameof(speedMultiplier), speedMultiplier);
    }
}
