namespace Lanebrawl.Tests.Window;

/// <summary>What the in-process window tests share: the display check and saving what the window shows.</summary>
internal static class WindowShots
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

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
