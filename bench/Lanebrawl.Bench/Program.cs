/*
 * Runs the chosen measures one after another and prints their rows as tables on standard output,
 * with progress and errors on standard error. Main reads the options, finds the busiest level,
 * then passes each measure through the local Add, which skips those that --only leaves out. The
 * exit code is 0 after a clean run or a call for help, 1 when the game logged errors, and 2 for a
 * bad option; a FAIL verdict does not change it.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Bench;

/// <summary>One line of the table: what was measured, the result, what it should be, and whether it is (when the row judges itself).</summary>
internal readonly record struct Row(string What, string Value, string Target, bool? Pass = null)
{
    public string Verdict => Pass switch { true => "pass", false => "FAIL", null => "" };
}

/// <summary>Measures what the game promises about speed and memory, and prints one table.</summary>
public static class Program
{
    private const string Usage = """
        usage: Lanebrawl.Bench [--quick] [--only NAME]
          --quick      one run of each measure instead of five (a smoke test); the full run is for the README
          --only NAME  measure one thing: headless, triggers, fighters, window, startup or screens
        The window measures need a display: ./benchmark starts a virtual one when there is none.
        """;

    /// <summary>
    /// These must match the names given to Add in Main: one listed only here would be accepted and
    /// measure nothing.
    /// </summary>
    private static readonly string[] Names = ["headless", "triggers", "fighters", "window", "startup", "screens"];

    public static int Main(string[] args)
    {
        bool quick = false;
        string? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The name after --only is consumed together with it. With no name or an unlisted one,
            // --only itself is reported as the unknown option.
            var a = args[i];
            if (a == "--quick") quick = true;
            else if (a == "--only" && i + 1 < args.Length && Names.Contains(args[i + 1])) only = args[++i];
            else
            {
                Console.Error.WriteLine(a is "-h" or "--help" ? "" : $"unknown option {a}");
                Console.Error.WriteLine(Usage);
                return a is "-h" or "--help" ? 0 : 2;
            }
        }
        int runs = quick ? 1 : 5;
        Log.EchoToConsole = false;
        var rows = new List<Row>();
        var screenRows = new List<Row>();
        var errors = new List<string>();
        // Subscribed before the level search, so errors logged while the levels are being counted
        // also lead to exit code 1.
        Log.MessageReceivedFromAnyWorld += (message, _, type) =>
        {
            if (type >= LogType.Error) lock (errors) errors.Add(message);
        };

        // Needed whatever --only says, for the progress line below; it boots a game for every
        // level it counts.
        var level = BusiestLevel.Find();
        Console.Error.WriteLine($"busiest shipped level: {level} ({level.Objects} objects once loaded, of {string.Join(", ", BusiestLevel.Counted.Select(c => $"{c} {c.Objects}"))})");
        // Takes the measure as a delegate so that a skipped one costs nothing. AddRange enumerates
        // the result at once, so lazily yielded rows are measured here, before the next Add
        // begins.
        void Add(string name, string what, Func<IEnumerable<Row>> measure, List<Row>? into = null)
        {
            if (only is not null && only != name) return;
            Console.Error.WriteLine($"measuring {what}...");
            (into ?? rows).AddRange(measure());
        }
        Add("headless", "the headless level", () => HeadlessLevel.Measure(level, runs));
        Add("triggers", "trigger detection", () => TriggerScaling.Measure(runs));
        Add("fighters", "fighters and particles", () => Benchmarks.Measure(runs));
        Add("window", "the window", () => WindowFrames.Measure(level, runs));
        Add("startup", "start-up", () => Startup.Measure(quick ? 1 : 3));
        Add("screens", "the screens", () => ScreenFrames.Measure(quick ? 1 : 3, quick), screenRows);

        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Environment.OSVersion}, .NET {Environment.Version}{(quick ? "; quick run: one run of each" : "; median of 5 runs each")}");
        Table(rows, "measure");
        if (screenRows.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("screens in the window 540x960, each opened by its button or the game's own call on a fresh game scene:");
            Console.WriteLine("opening (the worst frame from the press to the first drawn with it open); standing open: median / worst frame; bytes allocated per frame"
                + (quick ? " (quick: the openings include the runtime's first compiling of each screen)" : ""));
            Table(screenRows, "screen");
        }
        // The count includes repeats, the list does not: twelve errors with two different texts
        // print 12 and two lines.
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"the game logged {errors.Count} errors while it was measured, the first:");
            foreach (var e in errors.Distinct().Take(5)) Console.Error.WriteLine("  " + e);
            return 1;
        }
        return 0;
    }

    private static void Table(List<Row> rows, string first)
    {
        // Max throws on an empty sequence, so an empty table has to leave before the widths are
        // taken.
        if (rows.Count == 0) return;
        // Ten is the least width, and a longer cell widens its column. The rule line adds 2 for
        // the spaces around a cell: a width of 42 gets 44 dashes.
        int w1 = Math.Max(10, rows.Max(r => r.What.Length)), w2 = Math.Max(10, rows.Max(r => r.Value.Length));
        Console.WriteLine($"| {first.PadRight(w1)} | {"result".PadRight(w2)} | target | verdict |");
        Console.WriteLine($"|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|--------|---------|");
        foreach (var r in rows) Console.WriteLine($"| {r.What.PadRight(w1)} | {r.Value.PadRight(w2)} | {r.Target} | {r.Verdict} |");
    }
}
