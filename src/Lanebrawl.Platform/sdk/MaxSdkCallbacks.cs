namespace Lanebrawl.Platform.Sdk;

/// <summary>The mediation SDK's notifications, raised on the main loop.</summary>
public static class MaxSdkCallbacks
{
    /// <summary>The SDK has finished initialising.</summary>
    public static event Action<MaxSdkConfiguration>? OnSdkInitializedEvent;

    internal static void RaiseSdkInitialized(MaxSdkConfiguration configuration)
    {
        foreach (var handler in OnSdkInitializedEvent?.GetInvocationList() ?? [])
        {
            try { ((Action<MaxSdkConfiguration>)handler)(configuration); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset() => OnSdkInitializedEvent = null;
}
