/*
 * Chooses the tile's background from the reward's unlock type and its state, after the base class
 * has done its part.
 */
namespace Lanebrawl.DailyRewards;

/// <summary>The framed day tile: its background tells its look (box or chest) and its state.</summary>
public class UIRewardVertical : UIReward
{
    public override void Init(int day, RewardData data, bool _isClaimed)
    {
        base.Init(day, data, _isClaimed);
        if (data.unlockType == UnlockType.Chest) SetBackground(UnlockType.Chest, ButtonStates.Blocked);
        ShowButtons(false, false);
        IsBlocked = true;
        // Comes last so that, for a chest, the claimed background replaces the blocked one set
        // above.
        if (_isClaimed) ToggleClaimStatus(true);
    }

    public override void ToggleClaimStatus(bool toggle)
    {
        base.ToggleClaimStatus(toggle);
        if (CurrentRewardData is { } data) SetBackground(data.unlockType, toggle ? ButtonStates.Claimed : ButtonStates.Blocked);
    }

    public override void SetAsCurrentDayReward(bool isLeftover)
    {
        // A claimed day keeps its claimed look even when it is the current day.
        if (isClaimed) return;
        base.SetAsCurrentDayReward(isLeftover);
        if (CurrentRewardData is { } data) SetBackground(data.unlockType, isLeftover ? ButtonStates.ADBlocked : ButtonStates.Current);
    }
}
