/*
 * Opens and closes the developer overlay by key, by two-finger swipe and across a scene load, and
 * checks its tabs and status strip. Input is fed frame by frame through the host, followed by a
 * wait for the slide to finish, and the Down and Away properties then judge the result. The
 * overlay object outlives a scene load, so the static instance is the same one before and after.
 */
using Lanebrawl.Devtools;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The developer overlay in the game scene: its key, the two-finger swipe, the tabs, across scene loads.</summary>
public sealed class DeveloperOverlayTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public DeveloperOverlayTests()
    {
        _game.StartGameScene();
        Host.Step(3);
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private static KorvoDebugger Overlay => KorvoDebugger.instance!;
    private static UIRect Container => Overlay.transform.Find("Container")!.gameObject.GetComponent<UIRect>()!;

    /// <summary>
    /// Press and release fall in separate frames, so each is seen as a change of its own.
    /// </summary>
    private void Key(int key)
    {
        Host.World.Input.QueueKey(key, true);
        Host.Step();
        Host.World.Input.QueueKey(key, false);
        Host.Step();
    }

    private void Press(string path)
    {
        var r = Overlay.transform.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
    }

    /// <summary>Two fingers down together, moved by <paramref name="dy"/> pixels (y up) over <paramref name="seconds"/>, then lifted.</summary>
    private void TwoFingerSwipe(float dy, float seconds)
    {
        float x = Host.World.Screen.width / 2f, y = Host.World.Screen.height / 2f;
        Host.PointerDown(x, y);
        // Lands before the first step, so both fingers go down in the same frame.
        Host.PointerDown(x + 80, y, pointer: 1);
        Host.Step();
        // At least one move is made, even for a very short time. Each frame moves both fingers by
        // an equal share, and the last one (i == frames) lands exactly on y + dy.
        int frames = Math.Max(1, (int)MathF.Round(seconds / HeadlessHost.FrameTime));
        for (int i = 1; i <= frames; i++)
        {
            Host.PointerMove(x, y + dy * i / frames);
            Host.PointerMove(x + 80, y + dy * i / frames, pointer: 1);
            Host.Step();
        }
        Host.PointerUp();
        Host.PointerUp(pointer: 1);
        Host.Step();
    }

    /// <summary>
    /// Needs both the flag and the end position, within half a pixel, so an overlay still sliding
    /// counts as neither down nor away.
    /// </summary>
    private bool Down => Overlay.showing && MathF.Abs(Container.anchoredPosition.Y) < 0.5f;
    /// <summary>
    /// Away means raised by at least a full canvas height, so that nothing of it is left on screen.
    /// </summary>
    private bool Away => !Overlay.showing && Container.anchoredPosition.Y >= Container.GetCanvasRect().size.Y - 0.5f;

    [Theory]
    [InlineData(KeyCode.F1)]
    [InlineData(KeyCode.BackQuote)]
    public void The_key_slides_the_overlay_down_and_away(int key)
    {
        Assert.True(Away);
        Key(key);
        Host.RunSeconds(0.4f);
        Assert.True(Down);
        Assert.True(Host.ScreenRecorder.Shows("CONSOLE"));
        Key(key);
        Host.RunSeconds(0.4f);
        Assert.True(Away);
    }

    [Fact]
    public void A_quick_two_finger_swipe_down_shows_it_and_up_hides_it_while_the_game_reads_one_finger()
    {
        // The game itself keeps to one finger, and the overlay must still notice the second.
        Assert.False(Host.World.Input.multiTouchEnabled);
        float h = Host.World.Screen.height;
        // Y points up, so a negative distance is a downward swipe; a fifth of the screen height in
        // 0.2 seconds is enough.
        TwoFingerSwipe(-0.2f * h, 0.2f);
        Host.RunSeconds(0.4f);
        Assert.True(Down);
        TwoFingerSwipe(0.2f * h, 0.2f);
        Host.RunSeconds(0.4f);
        Assert.True(Away);
    }

    [Theory]
    [InlineData(0.1f, 0.2f)]   // too short
    [InlineData(0.2f, 0.6f)]   // too slow
    [InlineData(-0.2f, 0.2f)]  // up while hidden
    public void A_swipe_too_short_too_slow_or_the_wrong_way_does_nothing(float share, float seconds)
    {
        // The share is negated, so positive shares swipe down and -0.2 swipes up. The first two
        // rows each change one value of the swipe that works, 0.2 of the height in 0.2 seconds.
        TwoFingerSwipe(-share * Host.World.Screen.height, seconds);
        Host.RunSeconds(0.4f);
        Assert.True(Away);
    }

    [Fact]
    public void A_scene_load_puts_the_shown_overlay_away_and_the_next_swipe_opens_it_again()
    {
        var first = Overlay;
        Key(KeyCode.F1);
        Host.RunSeconds(0.4f);
        Assert.True(Down);
        _game.StartGameScene();
        Host.Step(3);
        // The load must neither replace the overlay nor add a second one; it only puts it away,
        // and swipes go on working.
        Assert.Same(first, Overlay);
        Assert.Single(Component.FindObjectsOfType<KorvoDebugger>());
        Assert.True(Away);
        TwoFingerSwipe(-0.2f * Host.World.Screen.height, 0.2f);
        Host.RunSeconds(0.4f);
        Assert.True(Down);
    }

    [Fact]
    public void The_tabs_open_one_window_each_and_the_strip_tells_version_resolution_and_rate()
    {
        Key(KeyCode.F1);
        Host.RunSeconds(1f);
        // The overlay first opens on the actions window, before any tab is pressed.
        Assert.Equal(1, Overlay.currentWindow);
        var windows = new[] { "ConsoleWindow", "ActionsWindow", "WatchWindow" };
        for (int i = 0; i < 3; i++)
        {
            Press($"Container/Tabs/Tab{i}");
            Assert.Equal(i, Overlay.currentWindow);
            // Checks all three windows for each tab, so the chosen one is on and the other two are
            // off.
            for (int j = 0; j < 3; j++)
                Assert.Equal(i == j, Overlay.transform.Find("Container/Windows/" + windows[j])!.gameObject.activeSelf);
            Assert.Equal(new Color(1f, 0.7f, 0.35f, 1f), Overlay.transform.Find($"Container/Tabs/Tab{i}")!.gameObject.GetComponent<UIImage>()!.color);
        }
        Assert.True(Host.ScreenRecorder.Shows("v. " + Application.version));
        Assert.True(Host.ScreenRecorder.Shows($"{Host.World.Screen.width}x{Host.World.Screen.height}"));
        // "FPS: " is five characters long, so a longer text means that something follows the
        // label.
        Assert.Contains(Host.ScreenRecorder.Texts, t => t.StartsWith("FPS: ", StringComparison.Ordinal) && t.Length > 5);
    }
}
