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
    private static TextWriter? _file;
    private static string _filePath = "";
    private static int _errorCount;
    private static int _warningCount;

    /// <summary>Raised for every line, on the logging thread: (message, stack trace, type).</summary>
    public static event Action<string, string, LogType>? MessageReceivedThreaded;

    /// <summary>Echo lines to standard output (the hosts switch this off for quiet test runs).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Log lines of at most this level are not echoed; errors always are.</summary>
    public static LogType MinimumEchoLevel { get; set; } = LogType.Log;

    public static int ErrorCount => Volatile.Read(ref _errorCount);
    public static int WarningCount => Volatile.Read(ref _warningCount);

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
        lock (Gate)
        {
            DropFile();
            try
            {
                WriteFaults.ThrowIfRefused(path);
                _file = new StreamWriter(path, append: false) { AutoFlush = true };
                _filePath = path;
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
        lock (Gate) DropFile();
    }

    /// <summary>Clears the counters (tests, and the start of a run).</summary>
    public static void ResetCounters()
    {
        Interlocked.Exchange(ref _errorCount, 0);
        Interlocked.Exchange(ref _warningCount, 0);
    }

    private static void Write(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) Interlocked.Increment(ref _errorCount);
        else if (type == LogType.Warning) Interlocked.Increment(ref _warningCount);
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
            if (_file is not null)
            {
                try
                {
                    WriteFaults.ThrowIfRefused(_filePath);
                    _file.WriteLine(prefix + message);
                    if (type >= LogType.Error && stack.Length > 0) _file.WriteLine(stack);
                }
                catch (Exception e) when (WriteFaults.IsStorageFailure(e))
                {
                    lost = $"the log file {_filePath} could not be written ({e.Message}); the log goes on without it";
                    DropFile();
                }
            }
        }
        var handlers = MessageReceivedThreaded;
        if (handlers is not null)
        {
            foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
            {
                try { h(message, stack, type); }
                catch (Exception e) { Console.Error.WriteLine($"log handler failed: {e.Message}"); }
            }
        }
        // The file is gone by now, so this line cannot fail the same way.
        if (lost is not null) Write(lost, "", LogType.Warning);
    }

    private static void DropFile()
    {
        var file = _file;
        _file = null;
        _filePath = "";
        // Closing flushes what a full disk refused a moment ago: that fails the same way.
        try { file?.Dispose(); }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e)) { }
    }
}
