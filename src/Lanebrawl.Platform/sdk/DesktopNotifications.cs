namespace Lanebrawl.Platform.Sdk;

/// <summary>One reminder on the desktop: what was shown and the service's id for it.</summary>
public sealed record ShownNotification(ScheduledNotification Reminder, uint Id);

/// <summary>
/// Shows reminders through the desktop's notification service and takes them away again. The calls run in
/// the order they were asked for, off the main loop. Where the desktop has no such service it is said once
/// in the log and the reminders go unshown; the game goes on.
/// </summary>
public sealed class DesktopNotifications : IDisposable
{
    private readonly INotificationBus _bus;
    private readonly object _gate = new();
    private readonly List<ShownNotification> _shown = new();
    private Task _queue = Task.CompletedTask;
    private Task<bool>? _probe;
    private bool _said;

    public DesktopNotifications(INotificationBus bus) => _bus = bus;

    /// <summary>Raised after each change of what stands on the desktop, with all of it, on the thread of the call.</summary>
    public event Action<IReadOnlyList<ShownNotification>>? ShownChanged;

    /// <summary>Asks whether the desktop has a notification service, once; its answer is said when it is no.</summary>
    public void Probe() => Enqueue(async () => await Ready().ConfigureAwait(false));

    public void Show(ScheduledNotification reminder) => Enqueue(async () =>
    {
        if (!await Ready().ConfigureAwait(false)) return;
        uint id;
        try
        {
            id = await _bus.NotifyAsync(Application.productName, reminder.Title, EscapeMarkup(reminder.Text)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Say($"the desktop's notification service did not show a reminder ({e.Message})");
            return;
        }
        Changed(list => list.Add(new ShownNotification(reminder, id)));
    });

    /// <summary>Takes away every reminder shown, and those a run before this one left standing.</summary>
    public void CloseAll(IEnumerable<ShownNotification>? leftBefore = null)
    {
        var earlier = leftBefore?.ToList() ?? [];
        Enqueue(async () =>
        {
            List<ShownNotification> all;
            lock (_gate) all = [.. earlier, .. _shown];
            if (all.Count > 0 && await Ready().ConfigureAwait(false))
            {
                foreach (var n in all)
                {
                    // One the player already closed, or the service forgot when it restarted, is gone anyway.
                    try { await _bus.CloseNotificationAsync(n.Id).ConfigureAwait(false); }
                    catch (Exception) { }
                }
            }
            Changed(list => list.Clear());
        });
    }

    /// <summary>Done when every call asked for so far has run.</summary>
    public Task WhenIdle()
    {
        lock (_gate) return _queue;
    }

    public IReadOnlyList<ShownNotification> Shown
    {
        get { lock (_gate) return _shown.ToList(); }
    }

    private void Changed(Action<List<ShownNotification>> change)
    {
        List<ShownNotification> now;
        lock (_gate)
        {
            change(_shown);
            now = _shown.ToList();
        }
        ShownChanged?.Invoke(now);
    }

    private Task<bool> Ready()
    {
        lock (_gate) return _probe ??= ProbeOnce();
    }

    private async Task<bool> ProbeOnce()
    {
        string? missing;
        try { missing = await _bus.ProbeAsync().ConfigureAwait(false); }
        catch (Exception e) { missing = $"the session bus did not answer: {e.Message}"; }
        if (missing is null) return true;
        Say($"the desktop has no notification service ({missing}); reminders are not shown");
        return false;
    }

    private void Say(string line)
    {
        lock (_gate)
        {
            if (_said) return;
            _said = true;
        }
        Log.Warning(line);
    }

    private void Enqueue(Func<Task> call)
    {
        lock (_gate) _queue = _queue.ContinueWith(_ => call(), TaskScheduler.Default).Unwrap();
    }

    // The service may read a reminder's body as markup.
    internal static string EscapeMarkup(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    public void Dispose() => _bus.Dispose();
}
