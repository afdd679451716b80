using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Lanebrawl.Platform;

namespace Lanebrawl.Bench;

/// <summary>
/// Start-up: the game itself is started in a window as a player starts it (splash scene first), and its
/// log says when each scene first reached the screen and when the two things the splash waits on (the
/// logo's time and the publisher core, which waits on the ad network) were done.
/// </summary>
internal static partial class Startup
{
    [GeneratedRegex(@"first frame of scene (\w+) drawn ([0-9.]+) s after the process started")]
    private static partial Regex SceneLine();

    [GeneratedRegex(@"splash: the logo's time ended ([0-9.]+) s and the publisher core was ready ([0-9.]+) s after the process started; its longest frame after the first took ([0-9.]+) ms")]
    private static partial Regex SplashLine();

    private const double SplashTarget = 0.3, WaitTarget = 0.050, TotalTarget = 1.5;

    /// <summary>One start's moments, in seconds since the process started.</summary>
    private readonly record struct Start(double Splash, double LogoEnded, double CoreReady, double Game, double LongestSplashFrameMs)
    {
        /// <summary>From the later of the splash's two conditions to the game scene's first frame.</summary>
        public double Wait => Game - Math.Max(LogoEnded, CoreReady);
    }

    public static IEnumerable<Row> Measure(int runs)
    {
        const string what = "start-up";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return [new(what, "skipped: no display", "-")];
        var game = GameDll();
        if (game is null) return [new(what, "skipped: the game's build was not found", "-")];
        var rows = new List<Row>();
        var splash = new List<double>();
        var splashFrames = new List<double>();
        // The game scene waits for the publisher core, which waits for the ad network's start-up: the
        // simulated network takes its default second, or answers at once (the logo's time then decides).
        foreach (var (label, ads) in new[] { ("default ad network", (AdNetworkSettings?)null), ("ad network ready at once", new AdNetworkSettings { initDelaySeconds = 0 }) })
        {
            var starts = new List<Start>();
            for (int r = 0; r < runs; r++)
            {
                if (StartOnce(game, ads) is not { } s) return [new(what, "the game did not report its splash and its first game-scene frame", "-", false)];
                starts.Add(s);
            }
            splash.AddRange(starts.Select(s => s.Splash));
            splashFrames.AddRange(starts.Select(s => s.LongestSplashFrameMs));
            double total = Bench.Measure.Median(starts.Select(s => s.Game).ToList());
            double wait = Bench.Measure.Median(starts.Select(s => s.Wait).ToList());
            rows.Add(new($"start-up, {label}: process start to the first frame of the game scene, splash included", $"{total:F2} s", ads is null ? $"< {TotalTarget} s" : "-", ads is null ? total < TotalTarget : null));
            rows.Add(new($"start-up, {label}: the logo's time and the publisher core's start both passed, to the game scene's first frame",
                $"{wait * 1000:F0} ms", $"< {WaitTarget * 1000:F0} ms", wait < WaitTarget));
        }
        double first = Bench.Measure.Median(splash);
        rows.Insert(0, new("start-up: process start to the splash's first frame", $"{first:F2} s", $"< {SplashTarget} s", first < SplashTarget));
        // Timed from frame to frame at the window's 60 frames a second: a frame on time takes 16.7 ms give or take the cap's own wobble.
        rows.Insert(1, new("start-up: the splash's longest frame after its first (median of the starts), the frame cap included",
            $"{Bench.Measure.Median(splashFrames):F1} ms", "-", null));
        return rows;
    }

    private static Start? StartOnce(string dll, AdNetworkSettings? ads)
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
            return File.Exists(log) ? Read(File.ReadAllText(log)) : null;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static Start? Read(string log)
    {
        double Seconds(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);
        double? splash = null, game = null;
        foreach (Match m in SceneLine().Matches(log))
        {
            if (m.Groups[1].Value == "splash") splash ??= Seconds(m.Groups[2]);
            else if (m.Groups[1].Value == "game") game ??= Seconds(m.Groups[2]);
        }
        var waited = SplashLine().Match(log);
        if (splash is null || game is null || !waited.Success) return null;
        return new Start(splash.Value, Seconds(waited.Groups[1]), Seconds(waited.Groups[2]), game.Value, Seconds(waited.Groups[3]));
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
