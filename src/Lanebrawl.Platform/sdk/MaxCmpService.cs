namespace Lanebrawl.Platform.Sdk;

/// <summary>The ad network's consent service: the privacy choices of a player who has answered them before.</summary>
public static class MaxCmpService
{
    /// <summary>The network is up with a consent sheet to show.</summary>
    public static bool HasSupportedCmp => AdNetwork.Current?.HasConsentFlow ?? false;

    /// <summary>Shows the consent sheet over the game; the callback comes once, on the main loop, never inside this call.</summary>
    public static void ShowCmpForExistingUser(Action<MaxCmpError?> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (AdNetwork.Current is { } network)
        {
            network.ShowConsent(onCompleted);
            return;
        }
        var error = new MaxCmpError(MaxCmpError.ErrorCode.IntegrationError, "The ad network is not running");
        World.Current.MainLoop.Post(() => onCompleted(error));
    }
}
