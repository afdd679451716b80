using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The level's checkpoint: a point on the main path and the first enemy after it, whose level a revive restores.</summary>
public sealed class CheckPointManager : SplinePositioner
{
    public GameObject? playerTemplate;
    public EnemyController? nextEnemy;
    private PlayerMovementController? playerFollower;

    private static CheckPointManager? _instance;

    public static CheckPointManager? instance
    {
        get => _instance is { IsDestroyed: false } live ? live : null;
        internal set => _instance = value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (instance is null) instance = this;
        else Destroy(gameObject);
        playerFollower = FindObjectOfType<PlayerMovementController>();
    }

    protected override void OnDestroy()
    {
        RV_Manager.OnRewardedVideoCompleted -= HandleRewardedVideoRevive;
        if (ReferenceEquals(_instance, this)) _instance = null;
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
        RV_Manager.OnRewardedVideoCompleted -= HandleRewardedVideoRevive;
        RV_Manager.OnRewardedVideoCompleted += HandleRewardedVideoRevive;
    }

    /// <summary>The revive video was watched: the game scene loads again and the fighter starts here.</summary>
    public void HandleRewardedVideoRevive(RewardType rewType)
    {
        if (rewType != RewardType.revive) return;
        RV_Manager.OnRewardedVideoCompleted -= HandleRewardedVideoRevive;
        SaveLoadManager.Instance.isRevive = true;
        World.Current.Scenes.LoadScene(GameBoot.GameScene);
    }

    /// <summary>Binds the checkpoint to the first path under its root (level authoring).</summary>
    public void SetupSpline() => spline = transform.root.gameObject.GetComponentInChildren<SplinePath>();

    public int GetReviveLevel() => nextEnemy?.characterLevel ?? 1;

    /// <summary>The checkpoint's fraction along the main path.</summary>
    public float GetCheckpointPosition() => (float)position;
}
