using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl;

public static class Program
{
    private const string Usage = """
        usage: Lanebrawl [--data DIR] [--size WxH] [--screenshot FILE [--after SECONDS]] [--exit-after SECONDS] [--ad-preview KIND]
          --data DIR          keep the save file and preferences in DIR instead of the data folder
          --size WxH          window size in pixels (default 540x960)
          --screenshot FILE   save a PNG of the window once --after seconds have passed (default 3)
          --exit-after S      close by itself after S seconds
          --ad-preview KIND   show an ad once the game scene is up: banner, interstitial, or a
                              rewarded video of a reward type (revive, shop, ...); the ad network's
                              delays and fill are set in ad_network.json in the data folder
        """;

    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (options.DataDir is not null) DataFolder.Override(options.DataDir);
        Log.OpenFile(Path.Combine(DataFolder.Path, "lanebrawl.log"));
        Log.Info($"data folder: {DataFolder.Path}");

        using var host = new WindowHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            FontPath = FontLocator.Find(),
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterSeconds = options.ScreenshotAfter,
            ExitAfterSeconds = options.ExitAfter,
        });
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        var world = new World();
        World.Current = world;
        world.Screen.width = options.Width;
        world.Screen.height = options.Height;
        try
        {
            GameBoot.Start(world);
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
        return 0;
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
    public float ExitAfter { get; init; }
    public string? AdPreview { get; init; }
    public bool Help { get; init; }

    public static GameOptions Parse(string[] args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            float Seconds(string v) => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0
                ? s : throw new ArgumentException($"not a number of seconds: {v}");
            switch (args[i])
            {
                case "--data": o = o with { DataDir = Next() }; break;
                case "--screenshot": o = o with { ScreenshotPath = Next() }; break;
                case "--after": o = o with { ScreenshotAfter = Seconds(Next()) }; break;
                case "--exit-after": o = o with { ExitAfter = Seconds(Next()) }; break;
                case "--ad-preview":
                    var kind = Next();
                    if (!Lanebrawl.AdPreview.IsKnown(kind)) throw new ArgumentException($"--ad-preview: not an ad to show: {kind}");
                    o = o with { AdPreview = kind };
                    break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 100 || h < 100)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, each at least 100");
                    o = o with { Width = w, Height = h };
                    break;
                case "-h" or "--help": o = o with { Help = true }; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }
}
