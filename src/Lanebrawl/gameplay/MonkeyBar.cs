using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// A monkey bar over the path: the fighter's first contact lifts it to the bar and changes its
/// speed, the second lets it down and takes the change off again, whichever of its boxes touches.
/// </summary>
public sealed class MonkeyBar : Component, IContentValidator
{
    public SplinePath? spline;
    public float percent;

    /// <summary>Seconds of the move up to the bar, and of the move down.</summary>
    public float jumpTime = 0.25f;

    /// <summary>Speed added while hanging (negative slows the fighter).</summary>
    public float playerSpeedModifier = -2f;

    [SerializeField] private Collider? enterColl;
    [SerializeField] private Collider? exitColl;
    [SerializeField] private Transform? enterPlaceholder;
    [NonSerialized] public PlayerMovementController? playerMovement;
    [NonSerialized] public float yEnterOffset;

    protected override void Awake()
    {
        if (enterPlaceholder is not null) yEnterOffset = Vector3.Distance(transform.position, enterPlaceholder.position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var movement = other.gameObject.GetComponentInParent<PlayerMovementController>();
        if (movement is null) return;
        playerMovement = movement;
        if (enterColl is { enabled: true })
        {
            enterColl.enabled = false;
            movement.HandleMonkeyBar(yEnterOffset, jumpTime, playerSpeedModifier);
            GameEvents.OnMonkeyBarTriggered.Invoke(true);
        }
        else if (exitColl is { enabled: true })
        {
            exitColl.enabled = false;
            movement.HandleMonkeyBar(0f, jumpTime, -playerSpeedModifier);
            GameEvents.OnMonkeyBarTriggered.Invoke(false);
        }
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (enterColl is null) errors.Add(nameof(enterColl), "is missing: the bar needs the box where the fighter grips it");
        if (exitColl is null) errors.Add(nameof(exitColl), "is missing: the bar needs the box where the fighter lets go");
        if (enterPlaceholder is null) errors.Add(nameof(enterPlaceholder), "is missing: it gives the hanging height");
    }
}
