namespace Lanebrawl.Services;

/// <summary>What the banner asks the screens before it shows: whether they leave the screen free.</summary>
public interface IScreenAvailability
{
    bool CheckUiAvailability();
}
