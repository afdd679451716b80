using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanebrawl.Platform;

/// <summary>
/// The delivery end of an analytics stand-in: until its service is ready events wait in a queue, in
/// order; from then on each one is kept in memory and appended as one JSON object per line to its file
/// in the data folder. Safe from any thread.
/// </summary>
public sealed class AnalyticsRecorder
{
    // A long run keeps only its recent history in memory (a level plays a handful of events); the file keeps everything.
    private const int MaxKept = 256;

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _delivered = new();
    private readonly List<AnalyticsEvent> _pending = new();

    public AnalyticsRecorder(string fileName) => FileName = fileName;

    public string FileName { get; }

    public bool IsReady
    {
        get { lock (_gate) return _ready; }
    }

    private bool _ready;

    /// <summary>Events delivered so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Delivered
    {
        get { lock (_gate) return _delivered.ToArray(); }
    }

    /// <summary>Events waiting for the service to be ready.</summary>
    public IReadOnlyList<AnalyticsEvent> Pending
    {
        get { lock (_gate) return _pending.ToArray(); }
    }

    /// <summary>Everything reported, delivered or waiting, in the order it was reported.</summary>
    public IReadOnlyList<AnalyticsEvent> Reported
    {
        get { lock (_gate) return [.. _delivered, .. _pending]; }
    }

    /// <summary>Delivers or queues one event. A failure to write the file is thrown to the caller.</summary>
    public void Record(string name, Dictionary<string, object?> fields)
    {
        var e = new AnalyticsEvent(name, fields);
        lock (_gate)
        {
            if (!_ready)
            {
                _pending.Add(e);
                return;
            }
            Deliver(e);
        }
    }

    /// <summary>The service is ready: the queue is delivered in order. An event whose line cannot be written is still kept in memory.</summary>
    public void MarkReady()
    {
        Exception? failure = null;
        int failed = 0;
        lock (_gate)
        {
            if (_ready) return;
            _ready = true;
            foreach (var e in _pending)
            {
                try { Deliver(e); }
                catch (Exception x)
                {
                    failure ??= x;
                    failed++;
                }
            }
            _pending.Clear();
        }
        // Logged outside the lock: the log may report back here.
        if (failure is not null) Log.Error($"{FileName}: {failed} queued events could not be written: {failure.Message}");
    }

    public void Reset()
    {
        lock (_gate)
        {
            _ready = false;
            _delivered.Clear();
            _pending.Clear();
        }
    }

    private void Deliver(AnalyticsEvent e)
    {
        if (_delivered.Count >= MaxKept) _delivered.RemoveRange(0, MaxKept / 2);
        _delivered.Add(e);
        var line = new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["event"] = e.Name,
        };
        foreach (var (k, v) in e.Fields) line[k] = v;
        string text = JsonSerializer.Serialize(line, Json) + "\n";
        File.AppendAllText(Path.Combine(DataFolder.Path, FileName), text);
    }
}
