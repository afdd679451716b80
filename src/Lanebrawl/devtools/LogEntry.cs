using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>One line the console keeps: what it shows, its whole trace and its kind.</summary>
public sealed class LogEntry(string message, string shown, string trace, LogType logType, bool shaded)
{
    /// <summary>The line as it was logged.</summary>
    public string message { get; } = message;

    /// <summary>The line with where it was written, as the console shows it.</summary>
    public string shown { get; } = shown;

    public string trace { get; } = trace;
    public LogType logType { get; } = logType;

    /// <summary>0 log, 1 warning, 2 error or exception.</summary>
    public int category { get; } = Console.Category(logType);

    /// <summary>Every other entry has a darker background.</summary>
    public bool shaded { get; } = shaded;
}
