/*
 * Turns the command line into a running game and the way it ended into an exit code. Main has
 * GameOptions.Parse read the switches, points the data folder at the chosen place, and lets
 * CheckPlaces refuse unusable paths before a log or window is opened. The scene is then booted on
 * a background task while this thread opens the window; the two meet again before the host's loop
 * starts. Order matters: the folder override comes before anything that asks for the folder's
 * path, and the boot result is awaited before the world is run.
 */
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl;

public static class Program
{
    /// <summary>
    /// The defaults named here (540x960, 3 seconds) are written out by hand; the values in force
    /// are the initialisers in GameOptions, so change both together.
    /// </summary>
    private const string Usage = """
        usage: Lanebrawl [--data DIR] [--size WxH] [--screenshot FILE [--after SECONDS]] [--exit-after SECONDS] [--ad-preview KIND] [--god-mode]
          --data DIR          keep the save file, preferences and log in DIR instead of the data folder
          --size WxH          window size in pixels (default 540x960)
          --screenshot FILE   save a PNG of the window once --after seconds have passed (default 3);
                              FILE's folder must exist and be writable
          --exit-after S      close by itself after S seconds
          --ad-preview KIND   show an ad once the game scene is up: banner, interstitial, or a
                              rewarded video of a reward type (revive, shop, ...); the ad network's
                              delays and fill are set in ad_network.json in the data folder
          --god-mode          open the god-mode panel: pick the level and the switches, then play

        In the game, F1 or the backquote key opens and closes the developer overlay (console and log).
        """;

    /// <summary>
    /// Returns 2 for a bad switch or an unusable place, 1 when the window cannot open or the
    /// screenshot was not saved, the code chosen by GameBoot for broken content, and otherwise 0.
    /// </summary>
    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{e.Message} (--help lists the options)");
            return 2;
        }
        // Looked at only after the whole line has parsed, so --help beside an unknown switch still
        // ends with 2. No folder has been touched yet.
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (options.DataDir is not null) DataFolder.Override(options.DataDir);
        if (options.CheckPlaces() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        Log.OpenFile(Path.Combine(DataFolder.Path, "lanebrawl.log"));
        Log.Info($"data folder: {DataFolder.Path}");

        using var host = new WindowHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            FontPath = FontLocator.Find(),
            DisplayFontPath = FontLocator.FindDisplay(),
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterSeconds = options.ScreenshotAfter,
            ExitAfterSeconds = options.ExitAfter,
        });
        // The one world takes what was set above (data folder, log) and what the window sets as it opens
        // (the URL opener, the clipboard, the sound), on this thread as on the one that boots it.
        var world = new World();
        World.Current = world;
        world.Screen.width = options.Width;
        world.Screen.height = options.Height;
        // The world is built and its first scene read while the window and its drawing open: neither
        // needs the other until the first frame, and each takes a good part of the start.
        var boot = Task.Run(() =>
        {
            World.Current = world;
            GameBoot.Start(world, options.GodMode ? GameBoot.GodModePanelScene : GameBoot.SplashScene);
        });
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            // Waits so that the boot task is no longer running when the host is disposed. Wait
            // wraps a boot failure in AggregateException; it is dropped because the window's
            // failure has already been reported and decides the exit code.
            try { boot.Wait(); } catch (AggregateException) { }
            return 1;
        }
        World.Current = world;
        try
        {
            // Blocks until the scene is ready. Unlike Wait, GetResult rethrows the task's own
            // exception, which lets the ContentException handler below catch a failure from the
            // boot thread.
            boot.GetAwaiter().GetResult();
            if (options.AdPreview is { } preview) AdPreview.Start(world, preview);
            host.Run(world);
        }
        catch (ContentException e)
        {
            int code = GameBoot.ReportContentFailure(e);
            Log.CloseFile();
            return code;
        }
        PlayerPrefs.Save();
        Log.CloseFile();
        return host.ScreenshotSaved == false ? 1 : 0;
    }
}

/// <summary>Command-line switches of the game.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 3f;
    /// <summary>
    /// Stays 0 without the switch, so --exit-after 0 reaches the host exactly as no switch does.
    /// </summary>
    public float ExitAfter { get; init; }
    public string? AdPreview { get; init; }
    public bool GodMode { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// Reads left to right, each switch replacing the value before it, so the last of a repeated
    /// switch wins. Bad input leaves as an ArgumentException whose message Main prints.
    /// </summary>
    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index, so the value is not read again as a switch. It takes
            // whatever follows: in "--data --god-mode" the folder is named "--god-mode".
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            string option = args[i];
            // The invariant culture makes "2.5" mean the same on every machine. The parser also
            // accepts NaN and infinity, hence the finite check; zero passes, negatives do not.
            float Seconds(string v) => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s >= 0
                ? s : throw new ArgumentException($"{option}: not a number of seconds: {v}");
            string Place(string v) => string.IsNullOrWhiteSpace(v) ? throw new ArgumentException($"{option} needs a path, not an empty string") : v;
            switch (option)
            {
                case "--data": o = o with { DataDir = Place(Next()) }; break;
                case "--screenshot": o = o with { ScreenshotPath = Place(Next()) }; break;
                case "--after": o = o with { ScreenshotAfter = Seconds(Next()) }; break;
                case "--exit-after": o = o with { ExitAfter = Seconds(Next()) }; break;
                case "--ad-preview":
                    var kind = Next();
                    if (!Devtools.AdPreview.IsKnown(kind)) throw new ArgumentException($"--ad-preview: not an ad to show: {kind}");
                    o = o with { AdPreview = kind };
                    break;
                case "--size":
                    var parts = Next().Split('x');
                    // "540x960" splits into 540 and 960. "540X960" stays one part, and "540x"
                    // leaves an empty second part that does not parse; both are refused.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 100 || h < 100)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, each at least 100");
                    o = o with { Width = w, Height = h };
                    break;
                case "--god-mode": o = o with { GodMode = true }; break;
                case "-h" or "--help": o = o with { Help = true }; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }

    /// <summary>
    /// Whether the data folder can be used and the screenshot written, before any window opens: the
    /// one line that says why not, or null. A data folder that is there but cannot be written is no
    /// reason to stop: the game then plays in memory.
    /// </summary>
    public string? CheckPlaces()
    {
        string name = DataDir is null ? "data folder" : "--data";
        string data = DataFolder.Location;
        try
        {
            if (File.Exists(data)) return $"{name} {data}: is a file, not a folder";
            // Makes missing parent folders too and does nothing when the folder exists, so this
            // check can leave a new folder behind.
            Directory.CreateDirectory(data);
            using var entries = Directory.EnumerateFileSystemEntries(data).GetEnumerator();
            // Reading one entry shows that the folder can be listed. The result is ignored because
            // an empty folder is fine.
            entries.MoveNext();
        }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e))
        {
            return $"{name} {data}: cannot be made or read ({e.Message})";
        }
        if (ScreenshotPath is not { } shot) return null;
        string full = Path.GetFullPath(shot);
        if (Directory.Exists(full)) return $"--screenshot {shot}: is a folder, not a file";
        // GetDirectoryName gives null for a root path; the path itself then stands in as the
        // folder to test.
        string folder = Path.GetDirectoryName(full) ?? full;
        if (!Directory.Exists(folder)) return $"--screenshot {shot}: the folder {folder} does not exist";
        // The probe has its own name, so an existing screenshot is left alone. The process id
        // keeps two running games apart, CreateNew never overwrites a file, and DeleteOnClose
        // removes the probe as the block ends.
        try
        {
            // Asking the folder is not enough: only a write says whether a write will pass.
            using var probe = new FileStream(Path.Combine(folder, $".lanebrawl-{Environment.ProcessId}.probe"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e))
        {
            return $"--screenshot {shot}: the folder {folder} cannot be written ({e.Message})";
        }
        return null;
    }
}
