using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>
/// Asks the store for a review when a level loads at one of the review schedule's levels: never on the
/// first start or right after a revive. Whether anything shows is the store's call.
/// </summary>
public sealed class RequestReview : Component
{
    private ReviewManager? _reviewManager;
    private ReviewOperation? _requestFlow;
    private ReviewOperation? _launchFlow;

    protected override void Awake() => GameEvents.OnLevelGenerated.Subscribe(this, TryToShowRequestPrompt);

    private void TryToShowRequestPrompt()
    {
        var save = SaveLoadManager.Instance;
        if (save is null || save.isFirstStart || save.isRevive) return;
        bool answer = CheckLevelForRateUs(save.GetPlayerData().currentLevel, VodozoRemoteConfigs.rateUsNow);
        Log.Info($"Check Rate Us:{(answer ? "True" : "False")}");
        if (VodozoRemoteConfigs.rateUsNow is { Count: > 0 } && answer) StartCoroutine(ReviewSequence());
    }

    /// <summary>
    /// Whether <paramref name="curLevel"/> is a review level: a running sum of the gaps, the last gap used
    /// again and again. No gaps, or a gap of 0 or less, gives no review levels at all.
    /// </summary>
    public static bool CheckLevelForRateUs(int curLevel, IReadOnlyList<int>? gaps)
    {
        if (curLevel < 1 || gaps is not { Count: > 0 }) return false;
        foreach (int gap in gaps)
            if (gap <= 0) return false;
        long sum = 0;
        for (int i = 0; sum < curLevel; i++)
        {
            sum += gaps[Math.Min(i, gaps.Count - 1)];
            if (sum == curLevel) return true;
        }
        return false;
    }

    private IEnumerator ReviewSequence()
    {
        _reviewManager = new ReviewManager();
        _requestFlow = _reviewManager.RequestReviewFlow();
        yield return _requestFlow;
        if (_requestFlow.Error is { } error)
        {
            Log.Warning($"the store's review flow could not be requested: {error}");
            yield break;
        }
        _launchFlow = _reviewManager.LaunchReviewFlow(_requestFlow);
        yield return _launchFlow;
    }
}
