using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// The game's one door to rewarded videos. A requester subscribes its pair of handlers to the two
/// events, then calls <see cref="ShowRV"/> with its type; exactly one of "completed" (the reward is
/// earned) or "failed" (none will come) answers, carrying the type of the request it answers. "Failed"
/// can come inside <see cref="ShowRV"/> when no video can be shown, so handlers go on before the call.
/// </summary>
public sealed class RV_Manager : Component
{
    /// <summary>The type of the last request handed to the ads module.</summary>
    [NonSerialized] public RewardType currentRewardType;

    /// <summary>The user has earned the reward of the video shown.</summary>
    public static GameEvent<RewardType> OnRewardedVideoCompleted = new();

    /// <summary>No reward will come for the request.</summary>
    public static GameEvent<RewardType> OnRewardedVideoFailed = new();

    /// <summary>Unscaled time, in seconds, when the last rewarded video closed; 0 until one has.</summary>
    private static readonly WorldLocal<float> LastTimeRvShowedLocal = new();
    public static float LastTimeRvShowed { get => LastTimeRvShowedLocal.Value; set => LastTimeRvShowedLocal.Value = value; }

    // One per request, shared by its two callbacks. It keeps the request's own type: a later request
    // can reach the ads module before this one's answer has come.
    private sealed class Request(RewardType type)
    {
        public readonly RewardType Type = type;
        public bool rewardGranted;
    }

    public bool IsRVReady() => VexoAds.IsRewardedReady;

    public void InitializeRewardedAds() { }

    public void ShowRV(RewardType rewardType)
    {
        var request = new Request(rewardType);
        if (!VexoAds.IsRewardedReady)
        {
            OnRewardedVideoFailed.Invoke(rewardType);
            return;
        }
        currentRewardType = rewardType;
        bool accepted = VexoAds.TryShowRewarded(rewardType.PlacementName(), () => OnRewarded(request), () => OnClosed(request), null, null);
        if (accepted) GameEvents.OnRewardedVideoShown.Invoke(rewardType);
        else OnRewardedVideoFailed.Invoke(rewardType);
    }

    private static void OnRewarded(Request request)
    {
        request.rewardGranted = true;
        OnRewardedVideoCompleted.Invoke(request.Type);
    }

    private static void OnClosed(Request request)
    {
        LastTimeRvShowed = World.Current.Clock.unscaledTime;
        // A video is a full-screen ad as much as an interstitial: coming back from it is no resume.
        InterOpenImplementation.isReturnedFromInter = true;
        if (!request.rewardGranted) OnRewardedVideoFailed.Invoke(request.Type);
    }

    internal static void ResetForTests()
    {
        OnRewardedVideoCompleted.Clear();
        OnRewardedVideoFailed.Clear();
        LastTimeRvShowed = 0f;
    }
}
