using System.Diagnostics;

namespace Lanebrawl.Platform.Diagnostics;

public enum LogType
{
    Log = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>
/// The engine log: three levels (log, warning, error; exceptions count as errors).
/// <see cref="MessageReceivedThreaded"/> fires on the thread that logged; handlers must not touch game state.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    // Each world logs to its own file, counts and listeners: a test's log holds that test's lines alone.
    private sealed class Sink
    {
        public TextWriter? File;
        public string FilePath = "";
        public int Errors;
        public int Warnings;
        public Action<string, string, LogType>? Received;
    }

    private static readonly WorldLocal<Sink> Sinks = new(static () => new Sink());

    private static Sink Here => Sinks.Value;

    /// <summary>Raised for every line of the current world, on the logging thread: (message, stack trace, type).</summary>
    public static event Action<string, string, LogType>? MessageReceivedThreaded
    {
        add { lock (Gate) Here.Received += value; }
        remove { lock (Gate) Here.Received -= value; }
    }

    /// <summary>Raised for every line of every world, on the logging thread: for a tool that runs many worlds.</summary>
    public static event Action<string, string, LogType>? MessageReceivedFromAnyWorld;

    /// <summary>Echo lines to standard output (the hosts switch this off for quiet test runs): the process has one console.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Log lines of at most this level are not echoed; errors always are.</summary>
    public static LogType MinimumEchoLevel { get; set; } = LogType.Log;

    public static int ErrorCount => Volatile.Read(ref Here.Errors);
    public static int WarningCount => Volatile.Read(ref Here.Warnings);

    public static void Info(string message) => Write(message, "", LogType.Log);

    public static void Warning(string message) => Write(message, "", LogType.Warning);

    public static void Error(string message) => Write(message, new StackTrace(1, false).ToString(), LogType.Error);

    public static void Exception(Exception e) =>
        Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception);

    /// <summary>
    /// Also writes every line to a file (the data folder's log), replacing the previous run's. A file that
    /// cannot be opened or written (a refusing folder, a full disk) is said once and the log goes on without it.
    /// </summary>
    public static void OpenFile(string path)
    {
        string? failure = null;
        var sink = Here;
        lock (Gate)
        {
            DropFile(sink);
            try
            {
                WriteFaults.ThrowIfRefused(path);
                sink.File = new StreamWriter(path, append: false) { AutoFlush = true };
                sink.FilePath = path;
            }
            catch (Exception e) when (WriteFaults.IsStorageFailure(e))
            {
                failure = $"the log file {path} could not be opened ({e.Message}); the log goes on without it";
            }
        }
        if (failure is not null) Write(failure, "", LogType.Warning);
    }

    public static void CloseFile()
    {
        var sink = Here;
        lock (Gate) DropFile(sink);
    }

    /// <summary>Clears the counters (tests, and the start of a run).</summary>
    public static void ResetCounters()
    {
        var sink = Here;
        Interlocked.Exchange(ref sink.Errors, 0);
        Interlocked.Exchange(ref sink.Warnings, 0);
    }

    private static void Write(string message, string stack, LogType type)
    {
        var sink = Here;
        if (type is LogType.Error or LogType.Exception) Interlocked.Increment(ref sink.Errors);
        else if (type == LogType.Warning) Interlocked.Increment(ref sink.Warnings);
        string prefix = type switch
        {
            LogType.Warning => "warning: ",
            LogType.Error => "error: ",
            LogType.Exception => "exception: ",
            _ => "",
        };
        string? lost = null;
        lock (Gate)
        {
            if (EchoToConsole && (type >= MinimumEchoLevel || type >= LogType.Error))
            {
                var w = type >= LogType.Error ? Console.Error : Console.Out;
                w.WriteLine(prefix + message);
            }
            if (sink.File is { } file)
            {
                try
                {
                    WriteFaults.ThrowIfRefused(sink.FilePath);
                    file.WriteLine(prefix + message);
                    if (type >= LogType.Error && stack.Length > 0) file.WriteLine(stack);
                }
                catch (Exception e) when (WriteFaults.IsStorageFailure(e))
                {
                    lost = $"the log file {sink.FilePath} could not be written ({e.Message}); the log goes on without it";
                    DropFile(sink);
                }
            }
        }
        Tell(sink.Received, message, stack, type);
        Tell(MessageReceivedFromAnyWorld, message, stack, type);
        // The file is gone by now, so this line cannot fail the same way.
        if (lost is not null) Write(lost, "", LogType.Warning);
    }

    private static void Tell(Action<string, string, LogType>? handlers, string message, string stack, LogType type)
    {
        if (handlers is null) return;
        foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
        {
            try { h(message, stack, type); }
            catch (Exception e) { Console.Error.WriteLine($"log handler failed: {e.Message}"); }
        }
    }

    private static void DropFile(Sink sink)
    {
        var file = sink.File;
        sink.File = null;
        sink.FilePath = "";
        // Closing flushes what a full disk refused a moment ago: that fails the same way.
        try { file?.Dispose(); }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e)) { }
    }
}
