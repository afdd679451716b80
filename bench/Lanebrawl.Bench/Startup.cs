using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Lanebrawl.Platform;

namespace Lanebrawl.Bench;

/// <summary>
/// Process start to the first frame of the game scene: the game itself is started in a window as a
/// player starts it (splash scene first), and its log says when each scene first reached the screen.
/// </summary>
internal static partial class Startup
{
    [GeneratedRegex(@"first frame of scene game drawn ([0-9.]+) s after the process started")]
    private static partial Regex GameSceneLine();

    public static IEnumerable<Row> Measure(int runs)
    {
        const string what = "process start to the first frame of the game scene";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [new(what, "skipped: no display", "< 1.5 s")];
        var game = GameDll();
        if (game is null) return [new(what, "skipped: the game's build was not found", "< 1.5 s")];
        var rows = new List<Row>();
        // The game scene waits for the publisher core, which waits for the ad network's start-up: the
        // simulated network takes its default second, or answers at once (the game's own part).
        foreach (var (label, ads) in new[] { ("default ad network", (AdNetworkSettings?)null), ("ad network ready at once", new AdNetworkSettings { initDelaySeconds = 0 }) })
        {
            var seconds = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                double? s = StartOnce(game, ads);
                if (s is null) return [new(what, "the game did not report its first game-scene frame", "< 1.5 s")];
                seconds.Add(s.Value);
            }
            rows.Add(new($"{what}, splash included, {label}", $"{Bench.Measure.Median(seconds):F2} s", ads is null ? "< 1.5 s" : "-"));
        }
        return rows;
    }

    private static double? StartOnce(string dll, AdNetworkSettings? ads)
    {
        var data = Path.Combine(Path.GetTempPath(), $"lanebrawl-start-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        if (ads is not null) File.WriteAllText(Path.Combine(data, AdNetworkSettings.FileName), ads.ToJson());
        try
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { dll, "--data", data, "--exit-after", "3" }) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
            var log = Path.Combine(data, "lanebrawl.log");
            if (!File.Exists(log)) return null;
            var m = GameSceneLine().Match(File.ReadAllText(log));
            return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The game's own build beside the bench's, of the same configuration.</summary>
    private static string? GameDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lanebrawl.slnx"))) dir = dir.Parent;
        if (dir is null) return null;
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        var dll = Path.Combine(dir.FullName, "src", "Lanebrawl", "bin", config, "net10.0", "Lanebrawl.dll");
        return File.Exists(dll) ? dll : null;
    }
}
