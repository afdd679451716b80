/*
 * Starts the test assembly as a separate process in its save-loop mode, kills it a few
 * milliseconds after its first reported save, and compares what it printed with what the save
 * folder holds. Child owns the process and collects its output; the test runs one child after
 * another over the same folder, so each start loads what the previous kill left behind. Output
 * arrives on other threads, so the list of lines is touched only under its lock.
 */
using System.Diagnostics;

namespace Lanebrawl.Tests;

/// <summary>
/// A game killed while it saves, again and again: the next start always finds the record it had saved
/// last or the one it was saving, and the backup always reads.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string _folder = RepoPaths.NewTempDir("lanebrawl-kill");

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _lines = new();
        private readonly TaskCompletionSource _saving = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Child(string folder)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(SaveLoop).Assembly.Location, "save-loop", folder }) psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (_lines) _lines.Add(e.Data);
                // Only the first "saved " line completes the wait; the later ones find the task
                // already completed, which TrySetResult accepts without throwing.
                if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) _saving.TrySetResult();
            };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add("stderr: " + e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        /// <summary>Kills the child once it is saving, after the given delay; the levels it said it loaded and saved last.</summary>
        public (int Loaded, int Saved) KillWhileSaving(int delayMs)
        {
            if (!_saving.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the child never saved: " + Output);
            Thread.Sleep(delayMs);
            _process.Kill(entireProcessTree: true);
            // Without a timeout this also waits until the redirected output is read to its end, so
            // the last "saved " line that came through is in the list.
            _process.WaitForExit();
            lock (_lines)
            {
                int loaded = int.Parse(_lines.First(l => l.StartsWith("loaded ", StringComparison.Ordinal))[7..]);
                // The last line counts here, as the child saves over and over; the cut drops the
                // prefix, so "saved 12" gives 12.
                int saved = int.Parse(_lines.Last(l => l.StartsWith("saved ", StringComparison.Ordinal))[6..]);
                return (loaded, saved);
            }
        }

        public string Output
        {
            get { lock (_lines) return string.Join("\n", _lines.TakeLast(20)); }
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }

    /// <summary>
    /// Null means there is no file; a file that exists has to be readable, or the test stops here.
    /// </summary>
    private static int? ReadLevel(string path) =>
        File.Exists(path) ? PlayerDataReader.Read(File.ReadAllBytes(path), Path.GetFileName(path)).currentLevel : null;

    [Fact]
    public void A_kill_at_any_moment_of_a_save_leaves_the_old_record_or_the_new_one()
    {
        var rng = new Random(1228);
        var clock = Stopwatch.StartNew();
        string save = Path.Combine(_folder, "playerData_v2.dat");
        int lastSaved = 0, kills = 0;
        // As many kills as fit in a few seconds, and never fewer than a handful on a busy machine.
        while (kills < 60 && (kills < 8 || clock.Elapsed < TimeSpan.FromSeconds(12)))
        {
            using var child = new Child(_folder);
            var (loaded, saved) = child.KillWhileSaving(rng.Next(0, 12));
            kills++;

            // The kill can fall between a save and its printed line, so the record may be one
            // level ahead: after "saved 41" the next start may load 41 or 42. The first child has
            // no predecessor to compare with.
            if (kills > 1) Assert.True(loaded == lastSaved || loaded == lastSaved + 1, $"kill {kills - 1}: saved {lastSaved}, the next start loaded {loaded}");
            lastSaved = saved;
            int? main = ReadLevel(save), backup = ReadLevel(save + ".bak");
            Assert.True(backup is not null, $"kill {kills}: no backup");
            // The main file may be missing after a kill; the backup, checked just above, then has
            // to hold the level.
            int found = main ?? backup!.Value;
            Assert.True(found == saved || found == saved + 1, $"kill {kills}: saved {saved}, the file holds {found}\n{child.Output}");
            Assert.Empty(Directory.GetFileSystemEntries(_folder, "*.damaged-*"));
        }
    }
}
