using System.Diagnostics;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// Real mouse and keyboard input sent to a window on the test display, as the system delivers a player's.
/// Its clicks are instant: the press and the release come a few milliseconds apart, within one frame.
/// </summary>
internal static class Xdotool
{
    private static ProcessStartInfo Info(string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Starts a command and returns at once, for input sent while the test keeps stepping the game.</summary>
    public static Process Begin(params string[] args)
    {
        try
        {
            return Process.Start(Info(args))!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xdotool is not installed: run the tests with ./test, which installs it");
            throw;
        }
    }

    /// <summary>Runs a command to its end and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        using var p = Begin(args);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within 60 s");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors.Result}");
        return output.Result.Trim();
    }

    /// <summary>The window of that exact title, waiting for it to be mapped as long as a busy display may take.</summary>
    public static string WindowNamed(string title) =>
        Run("search", "--sync", "--onlyvisible", "--name", $"^{System.Text.RegularExpressions.Regex.Escape(title)}$").Split('\n')[0];
}
