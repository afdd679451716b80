using Lanebrawl.Platform;

namespace Lanebrawl.DailyRewards;

/// <summary>A row of the combined layout: three ordinary days side by side.</summary>
public sealed class UIMultipleGridReward : CachedReferences
{
    [SerializeField] private UIRewardVertical[] gridRewards = [];

    private bool _forwarding;

    /// <summary>Day index from 0, the reward's name, its quantity.</summary>
    public event Action<int, string, int>? OnClaim;

    public event Action<int, string, int>? OnWatchAD;

    internal bool Connected { get; set; }

    /// <summary>Some element is still free for a day.</summary>
    public bool IsFree
    {
        get
        {
            foreach (var g in gridRewards)
                if (!g.gameObject.activeSelf) return true;
            return false;
        }
    }

    public int Count => gridRewards.Length;

    /// <summary>The element showing that day number (from 1), or none.</summary>
    public UIRewardVertical? this[int dayNumber]
    {
        get
        {
            foreach (var g in gridRewards)
                if (g.gameObject.activeSelf && g.EventDay == dayNumber) return g;
            return null;
        }
    }

    public UIRewardVertical GetGridElement(int index) => gridRewards[index];

    public void ResetRow()
    {
        foreach (var g in gridRewards) g.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    /// <summary>Puts a day in the row's first free element; false when the row is full.</summary>
    public bool Init(int day, RewardData data, bool claimed)
    {
        if (!IsFree) return false;
        Forward();
        gameObject.SetActive(true);
        foreach (var g in gridRewards)
        {
            if (g.gameObject.activeSelf) continue;
            g.Init(day + 1, data, claimed);
            return true;
        }
        return false;
    }

    public void SetAsCurrentDayReward(int day, bool isLeftover) => this[day + 1]?.SetAsCurrentDayReward(isLeftover);

    private void Forward()
    {
        if (_forwarding) return;
        _forwarding = true;
        foreach (var g in gridRewards)
        {
            g.OnClaim += (d, r, q) => OnClaim?.Invoke(d, r, q);
            g.OnWatchAD += (d, r, q) => OnWatchAD?.Invoke(d, r, q);
        }
    }
}
