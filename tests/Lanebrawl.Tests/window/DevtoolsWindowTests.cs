/*
 * Drives the developer overlay and the god-mode panel with queued keys and taps on their buttons,
 * taking a screenshot after each stage. Key and Press step the host themselves or tap through it,
 * while the longer waits let panels and notices settle before a shot. The order matters: the error
 * logged at the start of the first test is what raises the notice, and its trace is opened again
 * later from the console.
 */
using Lanebrawl.Devtools;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Window;

/// <summary>The developer overlay and the god-mode panel in a real window; the screenshots stay in artifacts/.</summary>
[Collection(Display.Name)]
public sealed class DevtoolsWindowTests
{
    /// <summary>
    /// Press and release fall in separate frames, so the game sees the key held for one frame.
    /// </summary>
    private static void Key(HeadlessHost host, int key)
    {
        host.World.Input.QueueKey(key, true);
        host.Step();
        host.World.Input.QueueKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Finds the button by its path below the root and taps the middle of its screen rectangle; a
    /// renamed or moved object makes this throw.
    /// </summary>
    private static void Press(HeadlessHost host, Transform root, string path)
    {
        var r = root.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        host.TapCentre(r);
    }

    [Fact]
    public void The_overlay_on_each_tab_with_log_lines_a_trace_open_and_the_error_notice()
    {
        using var window = GameWindow.Open();
        var host = window.Host;
        Log.Warning("a warning for the console");
        Log.Error("an error while the overlay is away");
        host.RunSeconds(0.3f);
        Assert.True(EngineObject.FindObjectOfType<ErrorNotification>()!.shown);
        window.Shot("devtools-error-notice");

        var overlay = KorvoDebugger.instance!;
        Key(host, KeyCode.F1);
        host.RunSeconds(0.4f);
        window.Shot("devtools-actions");
        Press(host, overlay.transform, "Container/Tabs/Tab2");
        window.Shot("devtools-watch");
        Press(host, overlay.transform, "Container/Tabs/Tab0");
        Devtools.Console.instance!.RunCommand("sum 2 3");
        Devtools.Console.instance!.RunCommand("ggv System.IO.File");
        host.Step(2);
        window.Shot("devtools-console");
        var console = Devtools.Console.instance!;
        // Picks the entry by the start of its message, so this text must match the error logged
        // above; First throws when there is none.
        console.ShowTrace(console.elements.First(e => e.message.StartsWith("an error", StringComparison.Ordinal)).trace);
        host.RunSeconds(0.4f);
        window.Shot("devtools-console-trace");
        // Errors that contain "ERROR" or start with "an error" are let through, such as the one
        // logged on purpose; any other fails the test.
        Assert.DoesNotContain(window.Game.Errors, e => !e.Contains("ERROR") && !e.StartsWith("an error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_god_mode_panel_and_a_god_mode_run_with_the_frame_display()
    {
        using var window = GameWindow.Open();
        var host = window.Host;
        host.World.Scenes.LoadImmediate(GameBoot.GodModePanelScene);
        host.Step(3);
        var panel = EngineObject.FindObjectOfType<GodMode>()!;
        Press(host, panel.transform, "LevelUp");
        Press(host, panel.transform, "GreenScreen");
        Press(host, panel.transform, "Gems");
        window.Shot("devtools-god-mode-panel");
        Press(host, panel.transform, "Play");
        // The level is built some frames after Play is tapped, so the test waits up to ten seconds
        // for it.
        Assert.True(host.RunUntil(() => EngineObject.FindObjectOfType<LevelGenerator>()?.spawnedLevel is not null, 10f));
        // Past the loading overlay's fade.
        host.RunSeconds(1.5f);
        Assert.True(SaveLoadManager.Instance.isGodMode);
        Assert.NotNull(EngineObject.FindObjectOfType<FPSDisplay>());
        window.Shot("devtools-god-mode-run");
    }
}
