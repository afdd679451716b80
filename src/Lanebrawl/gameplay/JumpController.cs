using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// A jump pad on the path: the fighter that takes it is thrown along an arc over the gap in front
/// of it. In fever mode the pad and its gap are both off, so the fighter runs on over the gap.
/// </summary>
public sealed class JumpController : SplinePositioner, IHurtboxResponder, IContentValidator
{
    /// <summary>The fighter's fraction along the path when it took the pad.</summary>
    [NonSerialized] public float startPoint;

    /// <summary>Twice the arc's peak height.</summary>
    public float midYOffset = 4f;

    /// <summary>The landing point's distance beyond the pad, as a fraction of the path.</summary>
    public float endOffset = 0.05f;

    public float xOffset;
    public float yOffset;
    public float jumperAnimTime;
    public float jumperAnimOffset;

    /// <summary>Whether the user may steer in the air.</summary>
    public bool canMoveOnJump;

    [NonSerialized] public PlayerMovementController? playerMovement;
    [SerializeField] private Animator? animator;
    [SerializeField] private Collider? fallerColl;
    [SerializeField] private Collider? jumpColl;
    [SerializeField] private GameObject? tutorialArrow;
    [NonSerialized] public bool triggered;

    protected override void Awake()
    {
        jumpColl ??= GetComponent<Collider>();
        GameEvents.OnFeverMode.Subscribe(this, HandleFeverMode);
        GameEvents.OnLevelCompleted.Subscribe(this, HandleLevelCompleted);
    }

    protected override void Start() =>
        tutorialArrow?.SetActive(!SaveLoadManager.Instance.GetPlayerData().firstJumperShown);

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        var movement = hitTransform.gameObject.GetComponentInParent<PlayerMovementController>();
        if (movement is null) return;
        playerMovement = movement;
        if (tutorialArrow is { activeSelf: true }) tutorialArrow.SetActive(false);
        SetColliders(false);
        animator?.SetTrigger("SpringActivation");
        startPoint = (float)(movement.splineFollower?.percent ?? position);
        movement.HandleJump(this, canMoveOnJump);
        triggered = true;
        SaveLoadManager.Instance.IncreaseMissionCounterByType(MissionId.useJump);
    }

    private void HandleFeverMode(bool isFeverMode)
    {
        if (isFeverMode) SetColliders(false);
        else if (!triggered) SetColliders(true);
    }

    private void HandleLevelCompleted(int level, int unused) => SaveLoadManager.Instance.GetPlayerData().firstJumperShown = true;

    private void SetColliders(bool on)
    {
        if (fallerColl is not null) fallerColl.enabled = on;
        if (jumpColl is not null) jumpColl.enabled = on;
    }

    /// <summary>The fraction of the path where the jump ends.</summary>
    public float GetEndPosition() => endOffset + (float)position;

    /// <summary>How far through the jump a fraction of the path lies, 0 at the take-off and 1 at the landing.</summary>
    public float EvaluateJumpPositionNormalized(float percentPos) => (percentPos - startPoint) / (endOffset + (float)position - startPoint);

    /// <summary>The arc's height at a fraction of the path: 0 at both ends, half of midYOffset halfway.</summary>
    public float EvaluateJumpHigh(float percentPos) => StaticMath.QuadraticCurve(0f, midYOffset, 0f, EvaluateJumpPositionNormalized(percentPos));

    /// <summary>Puts the pad on the first path found under its root object (level authoring).</summary>
    public void SetupSpline() => spline = transform.root.gameObject.GetComponentInChildren<SplinePath>();

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public int GetLevelUpgradedNumber() => 0;

    public string GetMechanicId() => "";

    void IContentValidator.Validate(ContentErrors errors) => errors.Positive(nameof(endOffset), endOffset);
}
