namespace Lanebrawl.Screens;

/// <summary>A start-screen button that onboarding can point a new player at.</summary>
public interface IOnboardable
{
    /// <summary>Shows the button and remembers the manager, so that using the button hands the hint back to it.</summary>
    void SetupOnboarding(OnBoardingManger onBoardingManager);

    /// <summary>Whether the button has something to offer now.</summary>
    bool IsInteractable();

    /// <summary>Shows the button's arrow and lifts the button over the onboarding backdrop, pressable.</summary>
    void ShowOnBoardingArrow();

    void SetButtonStatus(bool enabled);
}
