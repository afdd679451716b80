using System.Diagnostics;

namespace Lanebrawl.Tests.Window;

/// <summary>
/// Opens the real game in a window (on the virtual display the test command provides) and keeps a
/// screenshot of what a player sees. Without a display these cannot run and say so.
/// </summary>
public class WindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static (int exitCode, string output) RunGame(string dataDir, string screenshot, float after, float exitAfter, params string[] extra) =>
        RunProgram(RepoPaths.GameDll, [.. new[] { "--data", dataDir, "--screenshot", screenshot, "--after",
            after.ToString(System.Globalization.CultureInfo.InvariantCulture), "--exit-after",
            exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(extra)]);

    /// <summary>Runs a build of the game (the tests' own, or a copy beside other content) with these options.</summary>
    public static (int exitCode, string output) RunProgram(string gameDll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(gameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not close by itself");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_game_opens_reaches_the_game_scene_and_draws_it()
    {
        Assert.True(HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        var data = RepoPaths.NewTempDir("lanebrawl-window");
        var shot = Path.Combine(RepoPaths.Artifacts, "game-scene.png");
        File.Delete(shot);
        var (code, output) = RunGame(data, shot, after: 3f, exitAfter: 3.3f);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot was saved: " + output);
        Assert.True(new FileInfo(shot).Length > 2000, "the screenshot is suspiciously small");
        Assert.DoesNotContain("error:", output);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_said_and_never_reported_as_saved()
    {
        Assert.True(HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        var data = RepoPaths.NewTempDir("lanebrawl-window");
        // The folder takes files, but no picture can be written in a format nobody knows.
        var shot = Path.Combine(data, "shot.unknown");
        var (code, output) = RunGame(data, shot, after: 1f, exitAfter: 1.3f);
        Assert.True(code == 1, output);
        Assert.Contains($"error: the screenshot could not be saved to {shot}", output);
        Assert.DoesNotContain("screenshot saved", output);
        Assert.False(File.Exists(shot));
    }

    [Theory]
    [InlineData("revive", "rewarded-video.png")]
    [InlineData("banner", "banner.png")]
    public void An_ad_shows_over_the_game_scene(string ad, string picture)
    {
        Assert.True(HasDisplay, "no DISPLAY: run the tests with ./test, which starts a virtual display");
        var data = RepoPaths.NewTempDir("lanebrawl-window");
        File.WriteAllText(Path.Combine(data, "ad_network.json"), """{"initDelaySeconds": 0.2, "loadSeconds": 0.3, "rewardedSeconds": 5}""");
        var shot = Path.Combine(RepoPaths.Artifacts, picture);
        File.Delete(shot);
        var (code, output) = RunGame(data, shot, after: 3f, exitAfter: 3.3f, "--ad-preview", ad);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot was saved: " + output);
        Assert.Contains("ad network: initialised", output);
        Assert.DoesNotContain("error:", output);
    }
}
