using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The delivery end of an analytics stand-in: until its service is ready events wait in a queue, in
/// order; from then on each one is kept in memory and appended as one JSON object per line to its file
/// in the data folder. Past <see cref="MaxFileBytes"/> the file becomes the one old file (name + ".1")
/// and a new one starts. A file that cannot be written is said once; the events stay in memory.
/// Safe from any thread.
/// </summary>
public sealed class AnalyticsRecorder
{
    // A long run keeps only its recent history in memory (a level plays a handful of events); the file keeps everything.
    private const int MaxKept = 256;

    /// <summary>The size past which the file is rotated.</summary>
    public const long MaxFileBytes = 1 << 20;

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

    /// <summary>The previous file, kept once the current one has grown past <see cref="MaxFileBytes"/>.</summary>
    public string OldFileName => FileName + ".1";

    // The current file's size as last measured or written; -1 until then (and after a failure).
    private long _fileBytes = -1;
    private bool _failureSaid;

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

    /// <summary>Delivers or queues one event. A file the data folder refuses is said once and the event stays in memory.</summary>
    public void Record(string name, Dictionary<string, object?> fields)
    {
        var e = new AnalyticsEvent(name, fields);
        string? failure;
        lock (_gate)
        {
            if (!_ready)
            {
                _pending.Add(e);
                return;
            }
            failure = Deliver(e);
        }
        // Logged outside the lock: the log may report back here.
        if (failure is not null) Log.Warning(failure);
    }

    /// <summary>The service is ready: the queue is delivered in order.</summary>
    public void MarkReady()
    {
        string? failure = null;
        Exception? broken = null;
        int brokenCount = 0;
        lock (_gate)
        {
            if (_ready) return;
            _ready = true;
            foreach (var e in _pending)
            {
                try
                {
                    var said = Deliver(e);
                    failure ??= said;
                }
                catch (Exception x)
                {
                    broken ??= x;
                    brokenCount++;
                }
            }
            _pending.Clear();
        }
        if (failure is not null) Log.Warning(failure);
        if (broken is not null) Log.Error($"{FileName}: {brokenCount} queued events could not be recorded: {broken.Message}");
    }

    public void Reset()
    {
        lock (_gate)
        {
            _ready = false;
            _delivered.Clear();
            _pending.Clear();
            _fileBytes = -1;
            _failureSaid = false;
        }
    }

    /// <summary>Keeps the event and appends its line; the text to log when the file fails for the first time.</summary>
    private string? Deliver(AnalyticsEvent e)
    {
        if (_delivered.Count >= MaxKept) _delivered.RemoveRange(0, MaxKept / 2);
        _delivered.Add(e);
        var line = new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["event"] = e.Name,
        };
        foreach (var (k, v) in e.Fields) line[k] = v;
        byte[] text = JsonSerializer.SerializeToUtf8Bytes(line, Json);
        string path = FileName;
        try
        {
            string folder = DataFolder.Path;
            path = Path.Combine(folder, FileName);
            if (_fileBytes < 0) _fileBytes = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (_fileBytes > 0 && _fileBytes + text.Length + 1 > MaxFileBytes)
            {
                var old = Path.Combine(folder, OldFileName);
                WriteFaults.ThrowIfRefused(old);
                File.Move(path, old, overwrite: true);
                _fileBytes = 0;
            }
            WriteFaults.ThrowIfRefused(path);
            using (var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                file.Write(text);
                file.WriteByte((byte)'\n');
            }
            _fileBytes += text.Length + 1;
            return null;
        }
        catch (Exception x) when (WriteFaults.IsStorageFailure(x))
        {
            _fileBytes = -1;
            if (_failureSaid) return null;
            _failureSaid = true;
            return $"{path} could not be written ({x.Message}); analytics events are kept in memory only";
        }
    }
}
