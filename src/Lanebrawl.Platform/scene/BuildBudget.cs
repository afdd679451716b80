using System.Diagnostics;

namespace Lanebrawl.Platform.Scene;

/// <summary>
/// What one frame may spend building ahead. In a window it is time, until a timestamp; headless it is a
/// count of objects built, so that a headless frame does the same work however busy the machine is.
/// </summary>
public sealed class BuildBudget
{
    private long _until;
    private int _left;
    private bool _counted;

    /// <summary>A budget that is never spent: the rest of a build done now.</summary>
    public static readonly BuildBudget Unlimited = new() { _until = long.MaxValue };

    /// <summary>So many objects built.</summary>
    public static BuildBudget Objects(int count) => new() { _counted = true, _left = count };

    internal void ResetUntil(long until)
    {
        _counted = false;
        _until = until;
    }

    internal void ResetObjects(int count)
    {
        _counted = true;
        _left = count;
    }

    /// <summary>Whether nothing is left to spend.</summary>
    public bool Spent => _counted ? _left <= 0 : Stopwatch.GetTimestamp() >= _until;

    /// <summary>Counts one object built; whether the budget is now spent.</summary>
    public bool Spend()
    {
        if (_counted) _left--;
        return Spent;
    }
}
