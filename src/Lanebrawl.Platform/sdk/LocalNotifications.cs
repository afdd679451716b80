using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanebrawl.Platform.Sdk;

/// <summary>One reminder: its channel, title, text, icons and local fire time.</summary>
public sealed record ScheduledNotification(string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);

/// <summary>
/// The local-notification stand-in. The schedule is kept in notifications.json in the data folder, with the
/// reminders shown on the desktop; one that falls due while the game runs is shown through the desktop's
/// notification service. What a run ended while away left there is taken back at the next start: the player
/// is back.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";

    // Larger than any schedule the game makes; a bigger file is not read.
    private const int MaxFileBytes = 1 << 20;

    private static readonly object Gate = new();

    // Each world keeps its own schedule and desktop; the desktop's news may come on a thread of its own.
    private sealed class State
    {
        public readonly WorldLocals Owner = WorldLocals.Current;
        public readonly List<ScheduledNotification> Scheduled = new();
        public readonly List<ScheduledNotification> Due = new();
        public IReadOnlyList<ShownNotification> Shown = [];
        public DesktopNotifications? Desktop;
        public bool TookBack;
        public Task TakenBack = Task.CompletedTask;
        public string? ChannelId;

        public void OnShownChanged(IReadOnlyList<ShownNotification> shown)
        {
            using var _ = WorldLocals.Visit(Owner);
            lock (Gate)
            {
                Shown = shown;
                Save();
            }
        }
    }

    private static readonly WorldLocal<State> States = new(static () => new State());

    private static State S => States.Value;
    private static List<ScheduledNotification> Scheduled => S.Scheduled;
    private static List<ScheduledNotification> Due => S.Due;

    /// <summary>The desktop's notification service; its session-bus client unless one is given.</summary>
    public static DesktopNotifications Desktop
    {
        get
        {
            lock (Gate)
            {
                if (S.Desktop is null) Use(new DesktopNotifications(new FreedesktopNotificationBus()));
                return S.Desktop!;
            }
        }
        set
        {
            lock (Gate) Use(value);
        }
    }

    public static IReadOnlyList<ScheduledNotification> Pending
    {
        get { lock (Gate) return Scheduled.ToList(); }
    }

    /// <summary>What stands on the desktop, shown and not yet taken away.</summary>
    public static int Displayed
    {
        get { lock (Gate) return S.Shown.Count; }
    }

    public static string? ChannelId { get => S.ChannelId; private set => S.ChannelId = value; }

    /// <summary>The first registration of a run takes back what the last run left in the data folder.</summary>
    public static void RegisterChannel(string id, string name, string description, int importance)
    {
        ChannelId = id;
        bool first;
        lock (Gate)
        {
            first = !S.TookBack;
            S.TookBack = true;
        }
        // Off the main loop: it reads and writes a file in the game scene's first frame otherwise.
        var path = System.IO.Path.Combine(DataFolder.Location, FileName);
        if (first) S.TakenBack = Task.Run(() => TakeBackLastRun(path));
    }

    /// <summary>Done once what the last run left has been taken back.</summary>
    internal static Task TakenBack => S.TakenBack;

    public static void Schedule(ScheduledNotification notification)
    {
        var desktop = Desktop;
        lock (Gate)
        {
            Scheduled.Add(notification);
            Save();
        }
        // Whether the reminders can reach the desktop is known, and said, before the first falls due.
        desktop.Probe();
    }

    public static void CancelAllScheduled()
    {
        lock (Gate)
        {
            Scheduled.Clear();
            Save();
        }
    }

    public static void CancelAllDisplayed()
    {
        bool any;
        lock (Gate) any = S.Shown.Count > 0;
        if (any) Desktop.CloseAll();
    }

    /// <summary>Shows every reminder whose time has come.</summary>
    public static void ShowDue(DateTime now)
    {
        lock (Gate)
        {
            if (Scheduled.Count == 0) return;
            Due.Clear();
            foreach (var n in Scheduled) if (n.FireTime <= now) Due.Add(n);
            if (Due.Count == 0) return;
            foreach (var n in Due) Scheduled.Remove(n);
            Save();
        }
        var desktop = Desktop;
        foreach (var n in Due) desktop.Show(n);
    }

    /// <summary>
    /// Reads back the schedule of a run that ended while away: its reminders are cancelled and those it showed
    /// are taken off the desktop, and the file is cleared. A damaged file is said and left alone.
    /// </summary>
    private static void TakeBackLastRun(string path)
    {
        List<ShownNotification>? left;
        string? fault;
        // Held while the file is read and cleared, so that a schedule made meanwhile is kept whole.
        lock (Gate)
        {
            (left, fault) = ReadLeftBehind(path);
            // Taking them off the desktop clears the file; with none shown it is cleared at once.
            if (left is { Count: 0 }) Save();
        }
        if (fault is not null) Log.Warning(fault);
        if (left is { Count: > 0 }) Desktop.CloseAll(left);
    }

    // What the file holds (none without a file), or why it cannot be used.
    private static (List<ShownNotification>? Left, string? Fault) ReadLeftBehind(string path)
    {
        try
        {
            if (!File.Exists(path)) return (null, null);
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"{path}: larger than any schedule ({info.Length} bytes)");
            return (Read(File.ReadAllBytes(path), path), null);
        }
        catch (InvalidDataException e)
        {
            return (null, $"{e.Message}; the schedule left by the last run is ignored");
        }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e))
        {
            return (null, $"{path} could not be read ({e.Message}); the schedule left by the last run is ignored");
        }
    }

    /// <summary>The reminders a schedule file says stand on the desktop; a damaged file names its field.</summary>
    internal static List<ShownNotification> Read(byte[] bytes, string path)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(JsonText.WithoutByteOrderMark(bytes)); }
        catch (JsonException e) { throw new InvalidDataException($"{path}: not valid JSON ({e.Message})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{path}: the schedule is not a list of reminders");
            var shown = new List<ShownNotification>();
            int i = 0;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                string where = $"{path}: reminder {i++}";
                if (entry.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} is not an object");
                string Text(string field)
                {
                    if (!entry.TryGetProperty(field, out var v)) return "";
                    if (v.ValueKind != JsonValueKind.String || !JsonText.TryString(v, out var s)) throw new InvalidDataException($"{where}: {field} is not a text");
                    return s;
                }
                var reminder = new ScheduledNotification(Text(nameof(ScheduledNotification.ChannelId)), Text(nameof(ScheduledNotification.Title)),
                    Text(nameof(ScheduledNotification.Text)), Text(nameof(ScheduledNotification.SmallIcon)), Text(nameof(ScheduledNotification.LargeIcon)),
                    DateTime.TryParse(Text(nameof(ScheduledNotification.FireTime)), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var fire)
                        ? fire : throw new InvalidDataException($"{where}: FireTime is not a date and time"));
                if (!entry.TryGetProperty(nameof(KeptReminder.ShownId), out var id) || id.ValueKind == JsonValueKind.Null) continue;
                if (id.ValueKind != JsonValueKind.Number || !id.TryGetUInt32(out var shownId)) throw new InvalidDataException($"{where}: ShownId is not a notification id");
                shown.Add(new ShownNotification(reminder, shownId));
            }
            return shown;
        }
    }

    private static void Use(DesktopNotifications desktop)
    {
        var s = S;
        if (s.Desktop is not null) s.Desktop.ShownChanged -= s.OnShownChanged;
        s.Desktop = desktop;
        s.Desktop.ShownChanged += s.OnShownChanged;
    }

    // One entry of the file: a reminder, with the desktop's id once it is shown.
    internal sealed record KeptReminder(string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] uint? ShownId);

    private static KeptReminder Kept(ScheduledNotification n, uint? id) => new(n.ChannelId, n.Title, n.Text, n.SmallIcon, n.LargeIcon, n.FireTime, id);

    // Called with the gate held.
    private static void Save()
    {
        var kept = Scheduled.Select(n => Kept(n, null)).Concat(S.Shown.Select(s => Kept(s.Reminder, s.Id))).ToList();
        try { AtomicFile.WriteAllText(System.IO.Path.Combine(DataFolder.Path, FileName), JsonSerializer.Serialize(kept, KeptRemindersJson.Default.ListKeptReminder)); }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e)) { Log.Warning($"{FileName}: the reminders could not be kept: {e.Message}"); }
    }

    internal static void ResetForTests(DesktopNotifications desktop)
    {
        // A test's start-up must not reach into the next test's folder.
        S.TakenBack.Wait(TimeSpan.FromSeconds(10));
        lock (Gate)
        {
            Scheduled.Clear();
            S.Shown = [];
            S.TookBack = false;
            S.TakenBack = Task.CompletedTask;
            S.Desktop?.Dispose();
            Use(desktop);
        }
        ChannelId = null;
    }
}

// The schedule is written in the game scene's first frame at every start: made at build time, its
// serializer costs that frame nothing.
[JsonSerializable(typeof(List<LocalNotifications.KeptReminder>))]
internal sealed partial class KeptRemindersJson : JsonSerializerContext;
