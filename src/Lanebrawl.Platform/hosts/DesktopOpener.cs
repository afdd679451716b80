using System.Diagnostics;

namespace Lanebrawl.Platform.Hosts;

/// <summary>
/// Hands a web address to the desktop's own opener. The address is the program's one argument, never a
/// line for a shell to read, so nothing in it can run as a command.
/// </summary>
public static class DesktopOpener
{
    /// <summary>The desktop's opener program.</summary>
    public static string Program =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    /// <summary>What is started to open <paramref name="url"/>: the opener with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        var info = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    public static void Open(string url)
    {
        using var process = Process.Start(StartInfo(url));
        Log.Info($"opened {url} with {Program}");
    }
}
