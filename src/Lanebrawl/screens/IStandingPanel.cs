namespace Lanebrawl.Screens;

/// <summary>
/// A panel that comes and goes by itself rather than by being switched on, as the calendar's do by their
/// scale: the views manager asks it whether it stands.
/// </summary>
public interface IStandingPanel
{
    bool IsActive { get; }
}
