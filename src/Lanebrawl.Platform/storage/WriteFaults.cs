namespace Lanebrawl.Platform.Storage;

/// <summary>
/// Every write of the engine layer to the data folder asks here first, so that a test can stand in for a
/// folder that refuses writes or a disk that is full (a test run as root writes through any chmod).
/// Nothing sets it in the game.
/// </summary>
public static class WriteFaults
{
    /// <summary>Given the path about to be written, the exception the file system would throw, or null to let it through.</summary>
    private static readonly WorldLocal<Func<string, Exception?>?> SimulateLocal = new();
    internal static Func<string, Exception?>? Simulate { get => SimulateLocal.Value; set => SimulateLocal.Value = value; }

    public static void ThrowIfRefused(string path)
    {
        if (Simulate?.Invoke(path) is { } refusal) throw refusal;
    }

    /// <summary>What a file system throws when a file cannot be written: a refusal, a full disk, a missing folder.</summary>
    public static bool IsStorageFailure(Exception e) => e is IOException or UnauthorizedAccessException;
}
