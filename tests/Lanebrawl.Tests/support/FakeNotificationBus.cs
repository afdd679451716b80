using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>A desktop notification service in memory: what it was asked to show and close, or why there is none.</summary>
public sealed class FakeNotificationBus : INotificationBus
{
    private readonly object _gate = new();
    private uint _nextId = 40;

    /// <summary>Why the desktop has no service (null: it has one).</summary>
    public string? Missing { get; init; }

    /// <summary>Showing a reminder fails with this message.</summary>
    public string? NotifyFails { get; set; }

    public int Probes { get; private set; }
    public List<(uint Id, string AppName, string Summary, string Body)> Notified { get; } = new();
    public List<uint> Closed { get; } = new();
    public bool Disposed { get; private set; }

    public Task<string?> ProbeAsync()
    {
        lock (_gate) Probes++;
        return Task.FromResult(Missing);
    }

    public Task<uint> NotifyAsync(string appName, string summary, string body)
    {
        if (NotifyFails is { } why) return Task.FromException<uint>(new InvalidOperationException(why));
        lock (_gate)
        {
            var id = ++_nextId;
            Notified.Add((id, appName, summary, body));
            return Task.FromResult(id);
        }
    }

    public Task CloseNotificationAsync(uint id)
    {
        lock (_gate) Closed.Add(id);
        return Task.CompletedTask;
    }

    public void Dispose() => Disposed = true;
}
