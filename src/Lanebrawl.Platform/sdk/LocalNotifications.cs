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

    private static readonly WorldLocal<List<ScheduledNotification>> ScheduledLocal = new(static () => new());
    private static readonly WorldLocal<List<ScheduledNotification>> DueLocal = new(static () => new());
    private static List<ScheduledNotification> Scheduled => ScheduledLocal.Value;
    private static List<ScheduledNotification> Due => DueLocal.Value;
    private static readonly WorldLocal<bool> SaidNoService = new();

    /// <summary>How a due reminder reaches the desktop; false when there is no notification service.</summary>
    private static readonly WorldLocal<Func<ScheduledNotification, bool>> ShowLocal = new(() => ShowOnDesktop);
    public static Func<ScheduledNotification, bool> Show { get => ShowLocal.Value; set => ShowLocal.Value = value; }

    public static IReadOnlyList<ScheduledNotification> Pending => Scheduled;

    /// <summary>What was shown and not yet taken away.</summary>
    private static readonly WorldLocal<int> DisplayedLocal = new();
    public static int Displayed { get => DisplayedLocal.Value; private set => DisplayedLocal.Value = value; }

    private static readonly WorldLocal<string?> ChannelIdLocal = new();
    public static string? ChannelId { get => ChannelIdLocal.Value; private set => ChannelIdLocal.Value = value; }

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
            if (!SaidNoService.Value) Log.Warning($"the desktop has no notification service (notify-send: {e.Message}); reminders are not shown");
            SaidNoService.Value = true;
            return false;
        }
    }

    internal static void ResetForTests()
    {
        Scheduled.Clear();
        Displayed = 0;
        ChannelId = null;
        Show = ShowOnDesktop;
        SaidNoService.Value = false;
    }
}
