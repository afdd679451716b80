namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The calls of the desktop's notification service that the reminders use: the session bus in the game,
/// a fake in tests.
/// </summary>
public interface INotificationBus : IDisposable
{
    /// <summary>Why no reminder can be shown (no session bus, no notification service on it), or null when one can.</summary>
    Task<string?> ProbeAsync();

    /// <summary>Shows a reminder; the service's id for it, with which it is taken away again.</summary>
    Task<uint> NotifyAsync(string appName, string summary, string body);

    Task CloseNotificationAsync(uint id);
}
