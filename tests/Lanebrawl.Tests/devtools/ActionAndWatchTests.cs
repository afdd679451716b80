/*
 * Drives the overlay's action and watch windows in a headless game scene, with a probe component
 * whose members carry the console and debug marks in different combinations. Every test gets its
 * own harness, and the constructor steps the scene before anything looks up the overlay. A test
 * then adds a probe, steps again and opens a window, in that order, because entries are made from
 * what is live at that moment. Queued keys and text take effect as the host steps, after which the
 * assertions read the probe's fields or the window's entry lists.
 */
using System.Globalization;
using System.Numerics;
using Lanebrawl.Devtools;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>A component with members marked for the overlay's action and watch windows, and some that are not.</summary>
public sealed class MarkedProbe : Component
{
    /// <summary>
    /// The order of the marked fields matters: the action window test compares labels and type
    /// numbers as ordered lists, so a field added or moved here changes both expected lists.
    /// </summary>
    [ConsoleField] public int count = 3;
    /// <summary>
    /// Private, yet expected in the action window; a private field marked for the watch is left out
    /// there.
    /// </summary>
    [ConsoleField] private float speed = 1.5f;
    [ConsoleField] public string title = "hi";
    [ConsoleField] public bool on;
    [ConsoleField] public Vector3 where = new(1, 2, 3);
    [ConsoleField] public Vector2 size;
    /// <summary>
    /// Has no editor kind: it is still listed by name, with type -1.
    /// </summary>
    [ConsoleField] public Color unsupported;
    public int notMarked;

    [DebugField] public int hits;
    [DebugField] public string? label = "start";
    /// <summary>
    /// A Vector3 in the watch gets its label but nothing after the colon.
    /// </summary>
    [DebugField] public Vector3 notShownValue;
    [DebugField] private int hidden;

    public int calls;

    public float Speed => speed;

    /// <summary>
    /// The three methods add 1, x and 100 to the same counter, so its value tells which of them
    /// ran.
    /// </summary>
    [ConsoleFunction] public void Ping() => calls++;

    [ConsoleFunction] public void WithArgs(int x) => calls += x;

    public void Unmarked() => calls += 100;

    public int Hidden() => hidden;
}

/// <summary>The overlay's action and watch windows in the game scene: empty in the game, and with a marked test component.</summary>
public sealed class ActionAndWatchTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public ActionAndWatchTests()
    {
        _game.StartGameScene();
        Host.Step(3);
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private static KorvoDebugger Overlay => KorvoDebugger.instance!;
    private static Actions ActionWindow => Overlay.transform.Find("Container/Windows/ActionsWindow")!.gameObject.GetComponent<Actions>()!;
    private static DebuggingVariables Watch => Overlay.transform.Find("Container/Windows/WatchWindow")!.gameObject.GetComponent<DebuggingVariables>()!;

    /// <summary>
    /// The key goes down and up in separate steps so that both changes are seen, and the wait lets
    /// the slide end before the tabs are aimed at. The detour tab is (window + 1) % 3: window 1
    /// goes by way of 2, and window 2 by way of 0, so it is never the tab asked for.
    /// </summary>
    private void Open(int window)
    {
        Host.World.Input.QueueKey(KeyCode.F1, true);
        Host.Step();
        Host.World.Input.QueueKey(KeyCode.F1, false);
        Host.RunSeconds(0.4f);
        // A window makes its entries as it is switched on: from another tab, as the overlay opens on this one.
        Press($"Container/Tabs/Tab{(window + 1) % 3}");
        Press($"Container/Tabs/Tab{window}");
        Host.Step(2);
    }

    private void Press(string path) => PressRect(Overlay.transform.Find(path)!.gameObject.GetComponent<UIRect>()!);

    private void PressRect(UIRect rect)
    {
        var r = rect.GetScreenRect();
        Host.TapCentre(r);
    }

    private static MarkedProbe AddProbe()
    {
        var go = new GameObject(World.Current, "Probe");
        return go.AddComponent<MarkedProbe>();
    }

    /// <summary>
    /// Function entries have no ActionsVariable and drop out on the null test. Single throws if the
    /// label is missing or if two live probes both supply it.
    /// </summary>
    private ActionsVariable Field(string name) =>
        ActionWindow.instantedPanels.Select(p => p.GetComponent<ActionsVariable>()).Single(v => v is not null && v.label == name)!;

    /// <summary>
    /// The tap gives the box the focus. Backspaces then remove characters from the end, each with
    /// its own press and release step, and the typed text is added to whatever is left. An empty
    /// text with backspaces only deletes.
    /// </summary>
    private void TypeInto(UIInputField box, string typed, int backspaces = 0)
    {
        PressRect(box.GetComponent<UIRect>()!);
        for (int i = 0; i < backspaces; i++)
        {
            Host.World.Input.QueueKey(KeyCode.Backspace, true);
            Host.Step();
            Host.World.Input.QueueKey(KeyCode.Backspace, false);
            Host.Step();
        }
        Host.World.Input.QueueText(typed);
        Host.Step();
    }

    [Fact]
    public void In_the_game_both_windows_are_empty()
    {
        Open(1);
        Assert.Empty(ActionWindow.instantedPanels);
        Open(2);
        Assert.Empty(Watch.instancedObjs);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_action_window_lists_only_marked_members_and_skips_functions_with_parameters_and_destroyed_components()
    {
        // Two probes exist, and one is destroyed before the window opens, with a step for the
        // destruction to take effect. Had it stayed listed, Ping and every field would appear
        // twice.
        var probe = AddProbe();
        var gone = AddProbe();
        Host.Step();
        EngineObject.Destroy(gone.gameObject);
        Host.Step();
        Open(1);
        var functions = ActionWindow.instantedPanels.Select(p => p.GetComponent<ActionsFunction>()).Where(f => f is not null).Select(f => f!.label).ToList();
        var fields = ActionWindow.instantedPanels.Select(p => p.GetComponent<ActionsVariable>()).Where(f => f is not null).ToList();
        Assert.Equal(["Ping"], functions);
        Assert.Equal(["count", "speed", "title", "on", "where", "size", "unsupported"], fields.Select(f => f!.label));
        // Matched with the labels above: int 0, float 1, string 2, bool 3, Vector3 4, Vector2 5,
        // and -1 for a type without an editor.
        Assert.Equal([0, 1, 2, 3, 4, 5, -1], fields.Select(f => f!.type));
        Assert.True(Host.ScreenRecorder.Shows("Ping"));

        var ping = ActionWindow.instantedPanels.Single(p => p.GetComponent<ActionsFunction>() is not null);
        PressRect(ping.GetComponent<UIRect>()!);
        Assert.Equal(1, probe.calls);

        // Closing the window takes its entries away; opening it again makes them anew.
        Open(0);
        Assert.Empty(ActionWindow.instantedPanels);
    }

    [Fact]
    public void Edits_are_stored_at_once_and_read_in_the_invariant_culture()
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when an assertion fails; otherwise later tests on that thread would inherit the comma.
        var before = CultureInfo.CurrentCulture;
        try
        {
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            var probe = AddProbe();
            Host.Step();
            Open(1);

            var countBox = Field("count").GetComponentInChildren<UIInputField>()!;
            // The box starts with the field's value, 3. The typed 4 and 2 are appended and the x
            // is not taken, which gives 342.
            TypeInto(countBox, "4x2");
            Assert.Equal(342, probe.count);
            // Two backspaces turn 342 into 3; the third, below, empties the box, and the field
            // then keeps its last valid number.
            TypeInto(countBox, "", backspaces: 2);
            Assert.Equal(3, probe.count);
            TypeInto(countBox, "", backspaces: 1);
            Assert.Equal(3, probe.count);

            var speedBox = Field("speed").GetComponentInChildren<UIInputField>()!;
            // Three backspaces clear "1.5". With the comma as the current decimal separator, "2.5"
            // can become 2.5 only if it is read in the invariant culture.
            TypeInto(speedBox, "", backspaces: 3);
            TypeInto(speedBox, "2.5");
            Assert.Equal(2.5f, probe.Speed);

            var titleBox = Field("title").GetComponentInChildren<UIInputField>()!;
            TypeInto(titleBox, " there");
            Assert.Equal("hi there", probe.title);

            PressRect(Field("on").GetComponentInChildren<BooleanUI>()!.GetComponent<UIRect>()!);
            Assert.True(probe.on);

            var y = Field("where").GetComponentInChildren<Vector3UI>()!.transform.Find("Y")!.gameObject.GetComponent<UIInputField>()!;
            // The Y box holds 2, so typing 5 makes 25, while X and Z keep their values.
            TypeInto(y, "5");
            Assert.Equal(new Vector3(1, 25, 3), probe.where);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_watch_shows_marked_public_fields_and_follows_their_changes()
    {
        var probe = AddProbe();
        Host.Step();
        // The watch collects its fields at a scene load, and this probe came later, so the list
        // must be refreshed before the window opens.
        Overlay.RefreshDebuggableVariables();
        Open(2);
        Assert.Equal(["hits: 0", "label: start", "notShownValue: "], Watch.instancedObjs.Select(v => v.shown));
        probe.hits = 7;
        probe.label = null;
        // One step is enough for new values to show, without a refresh or reopening; a null string
        // shows as nothing after the colon.
        Host.Step();
        Assert.Equal(["hits: 7", "label: ", "notShownValue: "], Watch.instancedObjs.Select(v => v.shown));
        Assert.True(Host.ScreenRecorder.Shows("hits: 7"));

        // A scene load makes the watch again from what is live then.
        _game.StartGameScene();
        Host.Step(3);
        // The probe went with the old scene, so the new list is empty.
        Assert.Empty(Watch.instancedObjs);
    }
}
