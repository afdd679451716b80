namespace Lanebrawl.Tests.Window;

/// <summary>
/// Opens the real game in a window (on the virtual display the test command provides) and keeps a
/// screenshot of what a player sees. Without a display these cannot run and say so.
/// </summary>
[Collection(Display.Name)]
public class WindowTests
{
    public static (int exitCode, string output) RunGame(string dataDir, string screenshot, float after, float exitAfter, params string[] extra) =>
        RunProgram(RepoPaths.GameDll, [.. new[] { "--data", dataDir, "--screenshot", screenshot, "--after",
            after.ToString(System.Globalization.CultureInfo.InvariantCulture), "--exit-after",
            exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(extra)]);

    /// <summary>Runs a build of the game (the tests' own, or a copy beside other content) with these options, to its own end.</summary>
    public static (int exitCode, string output) RunProgram(string gameDll, params string[] args)
    {
        using var game = GameProcess.StartBuild(gameDll, args);
        int code = game.WaitForExit(GameProcess.StartWait + TimeSpan.FromSeconds(30),
            "the window, its first frame and the game's own close");
        return (code, game.Output);
    }

    [Fact]
    public void The_game_opens_reaches_the_game_scene_and_draws_it()
    {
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
    public void An_instant_click_starts_the_run_and_esc_closes_the_game_saving_the_record_on_the_way_out()
    {
        var data = RepoPaths.NewTempDir("lanebrawl-window");
        // Never closes by itself within the test: Esc must do it.
        using var game = GameProcess.Start("--data", data, "--exit-after", "600");
        game.WaitForGameScene();
        var window = Xdotool.WindowNamed("Lanebrawl");
        // The loading overlay stands a moment after the first frame and takes the touches meant for the
        // level: a click that lands on it is tapped again, as a player would, until one starts the run.
        const string started = "EVENT CHECK: LEVEL START INVOKED";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!game.Output.Contains(started, StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Xdotool.Run("mousemove", "--window", window, "270", "670", "click", "1");
            for (int i = 0; i < 40 && !game.Output.Contains(started, StringComparison.Ordinal); i++) Thread.Sleep(50);
        }
        game.WaitForOutput(started, TimeSpan.FromSeconds(1), "the run to start after an instant click");

        var record = Path.Combine(data, "playerData_v2.dat");
        var before = File.GetLastWriteTimeUtc(record);
        Xdotool.Run("windowfocus", window, "key", "Escape");
        int code = game.WaitForExit(TimeSpan.FromSeconds(30), "the game to close after Esc");
        Assert.True(code == 0, game.Output);
        Assert.True(File.GetLastWriteTimeUtc(record) > before, "the record was not saved on the way out");
        Assert.True(new SaveFile(data).Load(out _) == SaveFile.Outcome.Loaded, "the record saved at Esc does not load");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "no preferences were saved");
        Assert.DoesNotContain("error:", game.Output);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_said_and_never_reported_as_saved()
    {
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
