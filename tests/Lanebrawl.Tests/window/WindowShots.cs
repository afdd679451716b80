using System.Diagnostics;
using System.Runtime.InteropServices;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// What the window tests share: waiting for the display, opening the window and saving what it shows.
/// A busy machine can take long to bring a virtual display up, and there a connection made just after
/// another closed is now and then refused: the waits are generous, a refused connection is tried again,
/// the window opens while a connection is held, and a failure says what was awaited and for how long.
/// </summary>
internal static class WindowShots
{
    public static readonly TimeSpan DisplayWait = TimeSpan.FromSeconds(60);

    private static string? Display => Environment.GetEnvironmentVariable("DISPLAY");

    public static bool HasDisplay => !string.IsNullOrEmpty(Display);

    /// <summary>A connection to the test display, once it accepts one; fails naming the display and the wait.</summary>
    public static IDisposable HoldDisplay()
    {
        Assert.True(HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        var clock = Stopwatch.StartNew();
        while (true)
        {
            nint connection = XOpenDisplay(0);
            if (connection != 0) return new DisplayConnection(connection);
            if (clock.Elapsed > DisplayWait)
                Assert.Fail($"display {Display} did not accept a connection within {DisplayWait.TotalSeconds:F0} s");
            Thread.Sleep(250);
        }
    }

    private sealed class DisplayConnection(nint connection) : IDisposable
    {
        public void Dispose() => XCloseDisplay(connection);
    }

    /// <summary>
    /// The game's window at 540x960 with its text font, without sound, opened while the display is held. A window
    /// refused all the same is asked for again until the wait is over; the failure then says what was awaited.
    /// </summary>
    public static WindowHost OpenWindow(string title = "Lanebrawl", int targetFps = 60)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            using var held = HoldDisplay();
            var window = new WindowHost(new WindowOptions { Width = 540, Height = 960, Title = title, FontPath = FontLocator.Find(), DisplayFontPath = FontLocator.FindDisplay(), Sound = false, TargetFps = targetFps });
            try
            {
                window.Open();
                return window;
            }
            catch (InvalidOperationException e)
            {
                window.Dispose();
                if (clock.Elapsed > DisplayWait)
                    Assert.Fail($"{e.Message}, though display {Display} accepted connections; tried for {DisplayWait.TotalSeconds:F0} s");
            }
            Thread.Sleep(1000);
        }
    }

    /// <summary>Runs one frame and gives how long it took, in milliseconds.</summary>
    public static double TimedStep(HeadlessHost host)
    {
        var watch = Stopwatch.StartNew();
        host.Step();
        return watch.Elapsed.TotalMilliseconds;
    }

    public static void Shot(string name)
    {
        var path = Path.Combine(RepoPaths.Artifacts, name + ".png");
        File.Delete(path);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
        Assert.True(new FileInfo(path).Length > 2000, $"{path} is suspiciously small");
    }

    // A null name is the display DISPLAY names.
    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
