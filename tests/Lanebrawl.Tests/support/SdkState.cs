using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The publisher SDK stand-ins and the game's ad statics live for a whole run; each test starts them afresh.</summary>
public static class SdkState
{
    public static void Reset()
    {
        VexoCore.ResetForTests();
        AdNetworkSettings.Override = null;
        RV_Manager.ResetForTests();
        IAPManager.ResetForTests();
        InterOpenImplementation.ResetForTests();
        VodozoRemoteConfigs.ResetForTests();
        ReviewManager.RequestError = null;
        ReviewSheet.ForgetForTests();
        // No test reaches the desktop's real notification service.
        LocalNotifications.ResetForTests(new DesktopNotifications(new FakeNotificationBus()));
    }

    /// <summary>What the game reported to the publisher's analytics, delivered or still queued, in order.</summary>
    public static IReadOnlyList<AnalyticsEvent> PublisherReports => VexoAnalytics.Recorder.Reported;

    /// <summary>What the game sent to the game-analytics service, delivered or still queued, in order.</summary>
    public static IReadOnlyList<AnalyticsEvent> GameReports => GameAnalytics.Recorder.Reported;

    /// <summary>One field of an event's extra data.</summary>
    public static object? Extra(this AnalyticsEvent e, string key) =>
        e["extraData"] is Dictionary<string, object> extra && extra.TryGetValue(key, out var v) ? v : null;
}
