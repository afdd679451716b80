namespace Lanebrawl.Platform.Sdk;

/// <summary>The publisher modules' lines in the engine log, filtered by verbosity.</summary>
public static class VexoLog
{
    /// <summary>The most detailed level written; lines at <see cref="LogLevel.Minimal"/> are always written.</summary>
    private static readonly WorldLocal<LogLevel> LevelLocal = new(() => LogLevel.Normal);
    public static LogLevel Level { get => LevelLocal.Value; set => LevelLocal.Value = value; }

    public static void LogInfo(string message, LogLevel level = LogLevel.Normal)
    {
        if (level <= Level) Log.Info(message);
    }

    public static void LogWarning(string message, LogLevel level = LogLevel.Normal)
    {
        if (level <= Level) Log.Warning(message);
    }

    public static void LogError(string message) => Log.Error(message);
}
