/*
 * Drives a reward button from readiness to pickup. OnPlayerInit chooses one of three paths: spawn
 * for owners, poll for a video, or hide the whole object. The poll in TryToShowButton lights the
 * button and ends itself; a press then subscribes to both video events, and the answer either
 * spawns the pickup or starts the poll again. A purchase made meanwhile goes straight to the
 * spawn. The paths that give a pickup all meet in SpawnFeverObject, which holds back while an
 * earlier one still exists.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The start screen's fever offer: for a video (from the fifth level), or at once when the fever power-up
/// is owned, a fever pickup is placed on the road just ahead of the fighter, so the run starts in fever
/// mode. With no video ready the button stays dark and looks again once a second.
/// </summary>
public sealed class FeverModeButton : Component
{
    [SerializeField] private Prefab? feverModeObject;
    [SerializeField] private GameObject? vfx;
    [SerializeField] private Prefab? levelUpParticle;
    [SerializeField] private GameObject? buttonDisabledFrame;

    private UIButton? feverModeButton;
    private GameObject? feverObj;
    /// <summary>
    /// Set as a pair for one video request and cleared as a pair by EndVideoRequest; an active
    /// rvCompleted is what marks a request as running.
    /// </summary>
    private Subscription? rvCompleted, rvFailed;

    internal GameObject? Spawned => feverObj;
    internal bool Pressable => feverModeButton is { interactable: true };

    protected override void Awake()
    {
        feverModeButton = GetComponentInChildren<UIButton>(true);
        feverModeButton?.onClick.AddListener(ShowRewardedVideo);
        SetPressable(false);
        GameEvents.OnLevelStarted.Subscribe(this, HandleLevelStarted);
        GameEvents.OnPlayerInit.Subscribe(this, OnPlayerInit);
        IAPManager.OnPurchaseCompleted.Subscribe(this, OnPurchaseCompleted);
    }

    private static bool FeverOwned => SaveLoadManager.Instance.GetPlayerData().powerupsPurchased.Contains(PowerupType.feverMode);

    /// <summary>
    /// Keeps the three signs in step: the button takes presses and shows its effect exactly when
    /// the disabled frame is hidden.
    /// </summary>
    private void SetPressable(bool pressable)
    {
        if (feverModeButton is not null) feverModeButton.interactable = pressable;
        buttonDisabledFrame?.SetActive(!pressable);
        vfx?.SetActive(pressable);
    }

    private void OnPlayerInit()
    {
        if (FeverOwned)
        {
            Invoke(nameof(SpawnFeverObject), 0.5f);
            gameObject.SetActive(false);
        }
        else if (SaveLoadManager.Instance.GetPlayerData().currentLevel > 3)
        {
            // Any earlier poll is dropped first, so a repeated player init doesn't leave two
            // running.
            CancelInvoke(nameof(TryToShowButton));
            InvokeRepeating(nameof(TryToShowButton), 0.05f, 1f);
        }
        else gameObject.SetActive(false);
    }

    private void TryToShowButton()
    {
        // Comparing with true makes a missing manager count as "not ready", so the poll simply
        // goes on.
        if (MaxSdkManager.Instance?.rv_manager?.IsRVReady() == true)
        {
            SetPressable(true);
            CancelInvoke(nameof(TryToShowButton));
        }
        else SetPressable(false);
    }

    /// <summary>The press: one video request at a time, only with a video ready.</summary>
    public void ShowRewardedVideo()
    {
        var videos = MaxSdkManager.Instance?.rv_manager;
        if (videos is null || !videos.IsRVReady() || rvCompleted is { IsActive: true }) return;
        // Both subscriptions stand before ShowRV is called, so an answer raised inside that call
        // is still heard.
        rvCompleted = RV_Manager.OnRewardedVideoCompleted.Subscribe(this, HandleRewardedVideoCompleted);
        rvFailed = RV_Manager.OnRewardedVideoFailed.Subscribe(this, HandleRewaredVideoFailed);
        SetPressable(false);
        AnalyticsManager.FireUiInteractionEvent("click", "feverModeButton");
        videos.ShowRV(RewardType.feverModeButton);
    }

    private void EndVideoRequest()
    {
        rvCompleted?.End();
        rvFailed?.End();
        rvCompleted = rvFailed = null;
    }

    private void HandleRewardedVideoCompleted(RewardType type)
    {
        // The event carries the reward type of whichever video ended, so answers meant for other
        // offers are passed over here.
        if (type != RewardType.feverModeButton) return;
        EndVideoRequest();
        SpawnFeverObject();
        AnalyticsManager.FirePowerupUsedEvent("FeverMode");
    }

    private void HandleRewaredVideoFailed(RewardType type)
    {
        if (type != RewardType.feverModeButton) return;
        EndVideoRequest();
        CancelInvoke(nameof(TryToShowButton));
        // After a failure the button is dark; the poll lights it again as soon as a video is
        // ready, first looking after 0.05 s.
        InvokeRepeating(nameof(TryToShowButton), 0.05f, 1f);
    }

    private void HandleLevelStarted(int lev) => CancelInvoke(nameof(TryToShowButton));

    private void OnPurchaseCompleted(string? product)
    {
        // The product itself isn't compared: ownership in the player's record decides, so a later
        // purchase of something else gets this far too, and the check in SpawnFeverObject stops a
        // second pickup beside a standing one.
        if (product is null || !FeverOwned) return;
        CancelInvoke(nameof(TryToShowButton));
        SetPressable(false);
        SpawnFeverObject();
    }

    /// <summary>One fever pickup per level from this offer, placed just ahead of the fighter.</summary>
    private void SpawnFeverObject()
    {
        Log.Info("spawn fever mode obj");
        // The field keeps its reference after the pickup is destroyed, so null alone can't tell
        // whether one is still on the road.
        if (feverObj is not null && !feverObj.IsDestroyed) return;
        var follower = PlayerController.instance?.GetComponent<SplineFollower>();
        // Checked before anything is instantiated, so a missing spline or prefab leaves no stray
        // object behind.
        if (follower?.spline is null || feverModeObject is null) return;
        feverObj = feverModeObject.Instantiate();
        if (feverObj.GetComponent<SplinePositioner>() is { } positioner)
        {
            positioner.spline = follower.spline;
            // Measured on the fighter's own spline and in the units of its percent: a fighter at
            // 0.01 gets the pickup at 0.025.
            positioner.position = follower.percent + 0.015;
        }
        if (levelUpParticle is not null)
        {
            var burst = levelUpParticle.Instantiate(feverObj.transform);
            burst.transform.localPosition = System.Numerics.Vector3.Zero;
        }
    }
}
