using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>The level's checkpoint: a point on the main path and the first enemy after it, whose level a revive restores.</summary>
public sealed class CheckPointManager : SplinePositioner
{
    public GameObject? playerTemplate;
    public EnemyController? nextEnemy;
    private PlayerMovementController? playerFollower;

    private static readonly Singleton<CheckPointManager> Slot = new(DuplicateRule.KeepFirstDoomedStillWakes);

    public static CheckPointManager? instance
    {
        get => Slot.Instance;
        internal set => Slot.Assign(value);
    }

    protected override void Awake()
    {
        base.Awake();
        Slot.Claim(this);
        playerFollower = FindObjectOfType<PlayerMovementController>();
    }

    /// <summary>True once the fighter's place on the path is at or past the checkpoint.</summary>
    public bool PlayerReachedCheckPoint()
    {
        if (playerFollower is null) playerFollower = FindObjectOfType<PlayerMovementController>();
        var follower = playerFollower?.splineFollower;
        return follower is not null && position <= FighterPercent(follower);
    }

    // On a side path, or moving onto one, the follower's fraction is not of this path: the fighter is measured on it.
    private double FighterPercent(SplineFollower follower)
    {
        if (spline is null || ReferenceEquals(follower.spline, spline)) return follower.result.percent;
        return spline.Project(follower.transform.position).percent;
    }

    /// <summary>Listens for the revive video's reward; the game-over screen calls this as it asks for the video.</summary>
    public void SubscribeToRvCompletedEvent()
    {
        // A second request before the answer must not reload the scene twice.
        _revive?.End();
        _revive = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleRewardedVideoRevive);
    }

    private Subscription? _revive;

    /// <summary>The revive video was watched: the game scene loads again and the fighter starts here.</summary>
    public void HandleRewardedVideoRevive(RewardType rewType)
    {
        if (rewType != RewardType.revive) return;
        _revive?.End();
        SaveLoadManager.Instance.isRevive = true;
        World.Current.Scenes.LoadScene(GameBoot.GameScene);
    }

    /// <summary>Binds the checkpoint to the first path under its root (level authoring).</summary>
    public void SetupSpline() => spline = transform.root.gameObject.GetComponentInChildren<SplinePath>();

    public int GetReviveLevel() => nextEnemy?.characterLevel ?? 1;

    /// <summary>The checkpoint's fraction along the main path.</summary>
    public float GetCheckpointPosition() => (float)position;
}
