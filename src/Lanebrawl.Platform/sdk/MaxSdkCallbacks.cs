/*
 * Keeps one world's handlers for the SDK's start and calls them when RaiseSdkInitialized runs.
 */
namespace Lanebrawl.Platform.Sdk;

/// <summary>The mediation SDK's notifications, raised on the main loop.</summary>
public static class MaxSdkCallbacks
{
    /// <summary>The SDK has finished initialising.</summary>
    private static readonly WorldLocal<Action<MaxSdkConfiguration>?> SdkInitialized = new();
    public static event Action<MaxSdkConfiguration>? OnSdkInitializedEvent { add => SdkInitialized.Value += value; remove => SdkInitialized.Value -= value; }

    internal static void RaiseSdkInitialized(MaxSdkConfiguration configuration)
    {
        // The invocation list is a snapshot, so a handler may unsubscribe itself while running;
        // calling each separately lets the rest run when one throws.
        foreach (var handler in SdkInitialized.Value?.GetInvocationList() ?? [])
        {
            try { ((Action<MaxSdkConfiguration>)handler)(configuration); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset() => SdkInitialized.Value = null;
}
