using System.Diagnostics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Core;

/// <summary>
/// The game started, played and closed on a data folder that refuses every write or sits on a full disk:
/// it never stops for it, says so once per file, and leaves every file in the folder as it was.
/// </summary>
public sealed class DataFolderFaultTests : IDisposable
{
    private readonly string _dir = RepoPaths.NewTempDir("lanebrawl-faults");

    public void Dispose()
    {
        WriteFaults.Simulate = null;
        ReadOnlyFolder.Release(_dir);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // What a returning player's folder holds: a record, preferences and the ad network's settings.
    private void SeedReturningPlayer()
    {
        using (var game = new GameHarness(dataDir: _dir))
        {
            game.SeedRecord(r => r.currentLevel = 4);
            PlayerPrefs.SetString("vx_InstallDate", "2025-01-02T03:04:05.0000000Z");
            PlayerPrefs.SetString("vx_InstallVersion", "1.0.0");
            PlayerPrefs.SetString("CustomDimension", "Levels_ProgressionMonkey_Bar");
            PlayerPrefs.Save();
        }
        File.WriteAllText(Path.Combine(_dir, AdNetworkSettings.FileName), """{"initDelaySeconds": 0.2, "loadSeconds": 0.3}""");
        File.WriteAllText(Path.Combine(_dir, "lanebrawl.log"), "the last run's log\n");
    }

    private Dictionary<string, string> Snapshot() =>
        Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .ToDictionary(p => Path.GetRelativePath(_dir, p), p => File.Exists(p) ? Convert.ToHexString(File.ReadAllBytes(p)) : "<folder>");

    /// <summary>Starts as the app does (log file, splash, publisher core), plays a few seconds of the level, pauses and quits.</summary>
    private List<(LogType Type, string Message)> StartPlayAndQuit()
    {
        List<(LogType, string)> logged;
        using var game = new GameHarness(dataDir: _dir);
        Log.OpenFile(Path.Combine(_dir, "lanebrawl.log"));
        try
        {
            AdNetworkSettings.Override = null;
            GameBoot.Start(game.World);
            Assert.True(game.Host.RunUntil(() => game.World.Scenes.activeSceneIndex == GameBoot.GameScene, 10f), "the game scene never came up");
            game.Host.Step(30);
            game.PressToStart();
            game.Host.RunSeconds(2f);
            Assert.True(game.Percent > 0, "the fighter did not run");
            // A log line forwarded to analytics on its way out, as an error while playing would be.
            Log.Error("an error while playing");
            game.Host.SetPaused(true);
            PlayerPrefs.Save();
            lock (game.Logged) logged = [.. game.Logged];
        }
        finally
        {
            Log.CloseFile();
        }
        return logged;
    }

    private static void AssertSaidOnce(List<(LogType Type, string Message)> logged, params string[] files)
    {
        foreach (var file in files)
            Assert.True(logged.Count(l => l.Type == LogType.Warning && l.Message.Contains(file, StringComparison.Ordinal)) == 1,
                $"{file} should be named in exactly one warning:\n" + string.Join("\n", logged.Select(l => l.Message)));
    }

    public static TheoryData<string, bool> Faults => new()
    {
        { "refused", false },
        { "refused", true },
        { "full", false },
        { "full", true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_folder_that_takes_no_write_lets_the_game_start_play_and_quit_and_nothing_in_it_changes(string fault, bool returning)
    {
        if (returning) SeedReturningPlayer();
        var before = Snapshot();
        WriteFaults.Simulate = path => !path.StartsWith(_dir, StringComparison.Ordinal) ? null : fault == "refused"
            ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : new IOException($"No space left on device : '{path}'", 28);

        var logged = StartPlayAndQuit();

        Assert.Equal(before, Snapshot());
        AssertSaidOnce(logged, "lanebrawl.log", PlayerPrefs.FileName, VexoAnalytics.FileName, GameAnalytics.FileName);
        if (!returning) AssertSaidOnce(logged, AdNetworkSettings.FileName);
    }

    [Fact]
    public void A_read_only_folder_lets_the_game_start_play_and_quit_and_nothing_in_it_changes()
    {
        SeedReturningPlayer();
        var before = Snapshot();
        // As root a chmod stops nothing; the immutable flag does where the file system has one.
        if (!ReadOnlyFolder.Make(_dir)) return;

        var logged = StartPlayAndQuit();

        Assert.Equal(before, Snapshot());
        AssertSaidOnce(logged, "lanebrawl.log", PlayerPrefs.FileName, VexoAnalytics.FileName, GameAnalytics.FileName);
    }

    [Fact]
    public void A_log_file_on_a_full_device_is_dropped_with_one_line_and_the_log_goes_on()
    {
        var lines = new List<string>();
        void Keep(string message, string _, LogType type) => lines.Add(message);
        Log.MessageReceivedThreaded += Keep;
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            // /dev/full takes the open and refuses every write, as a disk with no room left does.
            Log.OpenFile("/dev/full");
            Log.Info("first line");
            Log.Error("second line");
            Log.Info("third line");
        }
        finally
        {
            Log.CloseFile();
            Log.MessageReceivedThreaded -= Keep;
            Log.EchoToConsole = echo;
        }

        Assert.Equal(["first line", "the log file /dev/full could not be written (No space left on device : '/dev/full'); the log goes on without it",
            "second line", "third line"], lines);
    }
}

/// <summary>Makes a folder and its files read-only for this process, where the machine allows it.</summary>
public static class ReadOnlyFolder
{
    /// <summary>False when writes still pass (root on a file system without the immutable flag).</summary>
    public static bool Make(string dir)
    {
        if (!OperatingSystem.IsLinux()) return false;
        foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        if (!Writable(dir)) return true;
        Chattr("+i", dir);
        return !Writable(dir);
    }

    public static void Release(string dir)
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(dir)) return;
        Chattr("-i", dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool Writable(string dir)
    {
        try
        {
            using (new FileStream(Path.Combine(dir, ".probe"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Chattr(string flag, string dir)
    {
        var files = Directory.Exists(dir) ? Directory.GetFiles(dir) : [];
        var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(flag);
        foreach (var f in files) psi.ArgumentList.Add(f);
        psi.ArgumentList.Add(dir);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
        }
        catch (System.ComponentModel.Win32Exception) { }
    }
}
