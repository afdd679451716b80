namespace Lanebrawl.Platform.Sdk;

/// <summary>Why the ad network's consent sheet was not shown.</summary>
public sealed record MaxCmpError(MaxCmpError.ErrorCode Code, string Message)
{
    public enum ErrorCode
    {
        Unspecified,
        IntegrationError,
        FormAlreadyShowing,
        FormUnavailable,
    }
}
