using System.Diagnostics;
using System.Text.Json;

namespace Lanebrawl.Platform.Sdk;

/// <summary>One reminder: its channel, title, text, icons and local fire time.</summary>
public sealed record ScheduledNotification(string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);

/// <summary>
/// The local-notification stand-in. The schedule is kept in notifications.json in the data folder; a
/// reminder that falls due while the game runs is shown through the desktop's notification service
/// (notify-send, its words given as separate arguments, never through a shell).
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";

    private static readonly List<ScheduledNotification> Scheduled = new();
    private static readonly List<ScheduledNotification> Due = new();
    private static bool _saidNoService;

    /// <summary>How a due reminder reaches the desktop; false when there is no notification service.</summary>
    public static Func<ScheduledNotification, bool> Show { get; set; } = ShowOnDesktop;

    public static IReadOnlyList<ScheduledNotification> Pending => Scheduled;

    /// <summary>What was shown and not yet taken away.</summary>
    public static int Displayed { get; private set; }

    public static string? ChannelId { get; private set; }

    public static void RegisterChannel(string id, string name, string description, int importance) => ChannelId = id;

    public static void Schedule(ScheduledNotification notification)
    {
        Scheduled.Add(notification);
        Save();
    }

    public static void CancelAllScheduled()
    {
        Scheduled.Clear();
        Save();
    }

    public static void CancelAllDisplayed() => Displayed = 0;

    /// <summary>Shows every reminder whose time has come.</summary>
    public static void ShowDue(DateTime now)
    {
        if (Scheduled.Count == 0) return;
        Due.Clear();
        foreach (var n in Scheduled) if (n.FireTime <= now) Due.Add(n);
        if (Due.Count == 0) return;
        foreach (var n in Due)
        {
            Scheduled.Remove(n);
            if (Show(n)) Displayed++;
        }
        Save();
    }

    private static void Save()
    {
        try { AtomicFile.WriteAllText(Path.Combine(DataFolder.Path, FileName), JsonSerializer.Serialize(Scheduled)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"{FileName}: the reminders could not be kept: {e.Message}"); }
    }

    private static bool ShowOnDesktop(ScheduledNotification n)
    {
        try
        {
            var info = new ProcessStartInfo("notify-send") { UseShellExecute = false, CreateNoWindow = true };
            foreach (var arg in new[] { "--app-name", Application.productName, "--urgency", "normal", "--", n.Title, n.Text }) info.ArgumentList.Add(arg);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            if (!_saidNoService) Log.Warning($"the desktop has no notification service (notify-send: {e.Message}); reminders are not shown");
            _saidNoService = true;
            return false;
        }
    }

    internal static void ResetForTests()
    {
        Scheduled.Clear();
        Displayed = 0;
        ChannelId = null;
        Show = ShowOnDesktop;
        _saidNoService = false;
    }
}
