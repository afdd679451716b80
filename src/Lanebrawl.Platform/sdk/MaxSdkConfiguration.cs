namespace Lanebrawl.Platform.Sdk;

/// <summary>What the mediation SDK reports when it has initialised.</summary>
public sealed record MaxSdkConfiguration(string SdkKey, float InitSeconds)
{
    // The key is a secret: a printed configuration says only whether it has one.
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append(SdkKey.Length == 0 ? "no SdkKey" : "SdkKey set").Append(", InitSeconds = ").Append(InitSeconds);
        return true;
    }
}
