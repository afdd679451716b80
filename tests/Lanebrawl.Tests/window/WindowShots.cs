namespace Lanebrawl.Tests.Window;

/// <summary>What the in-process window tests share: the display check and saving what the window shows.</summary>
internal static class WindowShots
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    // A busy machine may refuse a window for a while; a test waits for one rather than fail at once.
    private static readonly TimeSpan WindowWait = TimeSpan.FromSeconds(60);

    /// <summary>Opens the game's 540x960 window with its text font, without sound, waiting for the display if need be.</summary>
    public static Platform.WindowHost OpenWindow()
    {
        Assert.True(HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        var until = DateTime.UtcNow + WindowWait;
        while (true)
        {
            var window = new Platform.WindowHost(new Platform.WindowOptions { Width = 540, Height = 960, FontPath = FontLocator.Find(), DisplayFontPath = FontLocator.FindDisplay(), Sound = false });
            try
            {
                window.Open();
                return window;
            }
            catch (InvalidOperationException) when (DateTime.UtcNow < until)
            {
                window.Dispose();
                Thread.Sleep(1000);
            }
        }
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
}
