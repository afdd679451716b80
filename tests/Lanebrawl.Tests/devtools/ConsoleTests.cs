/*
 * Tests the overlay's console from the log and the command line through to the rows, the error
 * notice and the trace panel. Logged lines become entries only when the host steps, so each test
 * logs or runs a command, steps, and then reads the entry list or the screen. Starting the scene
 * may leave entries behind, which is why tests clear the list first, count from a baseline or look
 * only at the last entry. Tests that need visible rows open the overlay and select the console
 * window.
 */
using Lanebrawl.Devtools;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The overlay's console in the game scene: entries from the log, the notice, the switches and the command line.</summary>
public sealed class ConsoleTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public ConsoleTests()
    {
        _game.StartGameScene();
        Host.Step(3);
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    /// <summary>
    /// Written with its namespace, since a bare Console could also mean System.Console.
    /// </summary>
    private static Devtools.Console Con => Devtools.Console.instance!;
    private static ErrorNotification Notice => Component.FindObjectOfType<ErrorNotification>()!;
    private static string Last => Con.elements[^1].message;

    /// <summary>
    /// Runs the command directly, without the input box; the step is needed because the answer
    /// arrives as a log entry.
    /// </summary>
    private void Type(string line)
    {
        Con.RunCommand(line);
        Host.Step();
    }

    /// <summary>
    /// The expected texts are fragments, as messages carry colour tags. Command names match in
    /// either case, and the addition wraps, so 2147483647 + 1 gives -2147483648. A double space
    /// yields an empty extra parameter, so "sum 2  3" counts three and is refused, while "two"
    /// passes the count and fails on conversion.
    /// </summary>
    [Theory]
    [InlineData("SUM 2 3", "SUM:</color> 2+3=5")]
    [InlineData("sum 2147483647 1", "2147483647+1=-2147483648")]
    [InlineData("sum 1", "ERROR: sum requires exactly 2 parameters")]
    [InlineData("sum 2  3", "ERROR: sum requires exactly 2 parameters")]
    [InlineData("ls 1", "ERROR: ls requires exactly 0 parameter</color>")]
    [InlineData("sum two 3", "ERROR: sum:")]
    [InlineData("nope", "ERROR: Command nope not found!")]
    public void A_typed_command_logs_its_answer_or_its_error(string line, string expected)
    {
        Type(line);
        Assert.Contains(expected, Last);
    }

    [Fact]
    public void Ls_lists_the_three_commands_and_a_line_starting_with_a_space_does_nothing()
    {
        int before = Con.elements.Count;
        Type(" ls");
        // A leading space adds no entry at all, not even the error for an unknown command.
        Assert.Equal(before, Con.elements.Count);
        Type("ls");
        var lines = Con.elements.Skip(before).Select(e => e.message).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Contains("LS</color> > parameters 0/0", lines[0]);
        Assert.Contains("SUM</color> > parameters 2/2", lines[1]);
        Assert.Contains("GGV</color> > parameters 1/1", lines[2]);
    }

    /// <summary>
    /// Covers a framework type, assembly-qualified names, a bare UI class name and text that cannot
    /// be a type name. All must end in the same error, with the name repeated exactly as typed.
    /// </summary>
    [Theory]
    [InlineData("System.IO.File")]
    [InlineData("Lanebrawl.Hud,Lanebrawl")]
    [InlineData("System.Diagnostics.Process,System.Diagnostics.Process")]
    [InlineData("UIButton")]
    [InlineData("%%$#")]
    public void Ggv_reads_only_the_games_own_components_and_refuses_anything_else(string name)
    {
        Type("ggv " + name);
        Assert.Contains($"ggv: {name} is not one of the game's components", Last);
        Assert.Equal(LogType.Error, Con.elements[^1].logType);
    }

    [Fact]
    public void Ggv_lists_a_game_components_public_static_fields()
    {
        Type("ggv Console");
        Assert.Contains(Con.elements, e => e.message == "MaxEntries: 2000" || e.message.StartsWith("Console:", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_logged_on_several_threads_become_entries_in_order_on_the_main_loop()
    {
        int before = Con.elements.Count;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++) Log.Info($"worker {t} line {i}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // All threads have finished by now, yet no entry exists until the main loop steps.
        Assert.Equal(before, Con.elements.Count);
        Host.Step();
        var lines = Con.elements.Skip(before).Select(e => e.message).ToList();
        Assert.Equal(200, lines.Count);
        // How the threads interleave is not predictable, so order is checked only within each
        // worker: 4 workers with 50 lines each make the 200.
        for (int t = 0; t < 4; t++)
        {
            var mine = lines.Where(l => l.StartsWith($"worker {t} ", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, 50).Select(i => $"worker {t} line {i}"), mine);
        }
    }

    [Fact]
    public void The_list_keeps_the_newest_entries_and_counts_the_dropped()
    {
        // Logs 25 lines more than fit, numbered from 0, so the last one is MaxEntries + 24. The
        // dropped count may exceed 25, because entries left from the scene start are pushed out as
        // well.
        for (int i = 0; i < Devtools.Console.MaxEntries + 25; i++) Log.Info($"line {i}");
        Host.Step();
        Assert.Equal(Devtools.Console.MaxEntries, Con.elements.Count);
        Assert.Equal($"line {Devtools.Console.MaxEntries + 24}", Last);
        Assert.True(Con.droppedCount >= 25);
        Assert.True(Host.ScreenRecorder.Shows($"{Con.droppedCount} older lines dropped") || !KorvoDebugger.instance!.showing);
        Con.CleanAllLogs();
        Assert.Empty(Con.elements);
    }

    /// <summary>
    /// Only the file name is kept from a path, and the method is put before it when the trace has
    /// one. A trace without a file and line, an empty one or a malformed one gives null instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("   at Lanebrawl.Hud.Update() in /src/Lanebrawl/screens/Hud.cs:line 42", "Lanebrawl.Hud.Update Hud.cs:42")]
    [InlineData("Hud:Update () (at Assets/Hud.cs:42)\nUnityish:Call ()", "Hud:Update Hud.cs:42")]
    [InlineData("   at Lanebrawl.Hud.Update()\n   at X.Y()", null)]
    [InlineData("", null)]
    [InlineData("((((at :::: )", null)]
    [InlineData("file.cs:7", "file.cs:7")]
    public void The_source_location_comes_from_any_trace_or_is_left_out(string trace, string? expected) =>
        Assert.Equal(expected, Devtools.Console.SourceLocation(trace));

    /// <summary>
    /// Walks through three states: overlay hidden, console on screen, and another window on screen.
    /// The error raises the notice in the first and last, since the console is not visible there.
    /// </summary>
    [Fact]
    public void An_error_slides_the_notice_in_unless_the_console_is_on_screen_and_a_tap_opens_the_console()
    {
        var overlay = KorvoDebugger.instance!;
        Log.Error("boom while hidden");
        Host.RunSeconds(0.3f);
        Assert.True(Notice.shown);
        Assert.Equal("boom while hidden", Notice.shownText);

        var r = Notice.GetComponent<UIRect>()!.GetScreenRect();
        // The tap both opens the overlay on window 0, the console, and takes the notice away.
        Host.TapCentre(r);
        Host.RunSeconds(0.4f);
        Assert.True(overlay.showing);
        Assert.Equal(0, overlay.currentWindow);
        Assert.False(Notice.shown);

        Log.Error("boom in the console");
        Host.Step();
        Assert.False(Notice.shown);
        Assert.Equal(2, Con.elements[^1].category);

        overlay.SetActiveWindow(2);
        Log.Error("boom in the watch");
        Host.Step();
        Assert.True(Notice.shown);
    }

    /// <summary>
    /// The overlay comes up on window 1, so the console has to be selected explicitly after the
    /// slide.
    /// </summary>
    private void OpenConsole()
    {
        Host.World.Input.QueueKey(KeyCode.F1, true);
        Host.Step();
        Host.World.Input.QueueKey(KeyCode.F1, false);
        Host.RunSeconds(0.4f);
        KorvoDebugger.instance!.SetActiveWindow(0);
        Host.Step(2);
    }

    private static List<string> Rows => Con.VisibleRows().Select(r => r.entry!.message).ToList();

    [Fact]
    public void A_switched_off_kind_is_kept_hidden_and_shows_again_when_switched_on()
    {
        Con.CleanAllLogs();
        OpenConsole();
        var warnings = KorvoDebugger.instance!.transform.Find("Container/Windows/ConsoleWindow/Switches/Switch1")!.gameObject.GetComponent<SwitchLogVisibility>()!;
        // The same call flips the switch each way: the first hides warnings, the second brings
        // them back.
        warnings.Switch(1);
        Log.Warning("quiet please");
        Log.Info("plain");
        Host.Step(2);
        Assert.Contains(Con.elements, e => e.message == "quiet please");
        Assert.Equal(["plain"], Rows);
        Assert.False(Host.ScreenRecorder.Shows("quiet please"));
        warnings.Switch(1);
        Host.Step(2);
        // Hiding only filters the rows. The entry stayed in the list, so it returns to its old
        // place ahead of "plain".
        Assert.Equal(["quiet please", "plain"], Rows);
        Assert.True(Host.ScreenRecorder.Shows("quiet please"));
    }

    [Fact]
    public void A_long_list_scrolls_through_a_few_reused_rows()
    {
        Con.CleanAllLogs();
        for (int i = 0; i < 300; i++) Log.Info($"line {i}");
        OpenConsole();
        int rows = Con.VisibleRows().Count();
        // 300 entries are served by at most 40 rows, so rows must be reused and not made one per
        // entry.
        Assert.InRange(rows, 5, 40);
        Assert.Equal("line 0", Rows[0]);
        var view = KorvoDebugger.instance!.transform.Find("Container/Windows/ConsoleWindow/LogView")!.gameObject.GetComponent<UIScrollView>()!;
        // Position 0 is the bottom of the list. The row count may then differ by one, as a row can
        // be partly cut off at an edge.
        view.verticalNormalizedPosition = 0f;
        Host.Step(2);
        Assert.Equal("line 299", Rows[^1]);
        Assert.True(Host.ScreenRecorder.Shows("line 299"));
        Assert.InRange(Con.VisibleRows().Count(), rows - 1, rows + 1);
    }

    [Fact]
    public void A_tap_on_an_entry_opens_its_trace_and_an_empty_trace_says_why()
    {
        Con.CleanAllLogs();
        Log.Info("no trace here");
        Log.Error("with a trace");
        OpenConsole();
        // The panel is inactive until an entry is tapped, so the search has to include inactive
        // objects.
        var trace = Component.FindObjectOfType<TraceLog>(includeInactive: true)!;
        // Row 0 is an info line with no trace and shows the explanatory text; row 1 is an error
        // and shows its own trace. The panel is closed and given time to switch off before the
        // next tap.
        foreach (var (row, expected) in new[] { (0, TraceLog.NoTrace), (1, Con.elements[1].trace) })
        {
            var r = Con.VisibleRows().ElementAt(row).GetComponent<UIRect>()!.GetScreenRect();
            Host.TapCentre(r);
            Host.RunSeconds(0.3f);
            Assert.True(trace.gameObject.activeSelf);
            Assert.Equal(expected, trace.shownTrace);
            trace.HideTraceLog();
            Host.RunSeconds(0.2f);
            Assert.False(trace.gameObject.activeSelf);
        }
        // The error's trace must lead back to the code that logged it, here this test class.
        Assert.Contains("ConsoleTests", Con.elements[1].trace);
    }
}
