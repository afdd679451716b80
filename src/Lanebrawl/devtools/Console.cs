using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>
/// The overlay's console: one entry per log line, with its kind and where it was written, a tap for the
/// whole trace; switches that hide logs, warnings or errors; a command line with "ls", "sum" and "ggv".
/// Lines may be logged on any thread: the log handler only queues them, and each frame builds their entries.
/// </summary>
public sealed partial class Console : Component
{
    /// <summary>The most entries kept; older ones go first, and a line at the top counts them.</summary>
    public const int MaxEntries = 2000;

    [SerializeField] private string highlightColor = "#FFB84D";
    [SerializeField] private string errorColor = "#FF6B5E";
    [SerializeField] private Transform? viewport;
    [SerializeField] private GameObject? logElementObj;
    [SerializeField] private UIRect? logView;

    /// <summary>Rows are this tall, in canvas units; only the rows in sight exist, and they are reused.</summary>
    [SerializeField] private float rowHeight = 66f;
    [SerializeField] private TraceLog? traceLog;
    [SerializeField] private ErrorNotification? errorNotification;
    [SerializeField] private UIInputField? commandLine;
    [SerializeField] private UIButton? sendButton;
    [SerializeField] private UIButton? clearButton;
    [SerializeField] private UIText? droppedText;

    private readonly object _gate = new();
    private readonly Queue<(string message, string trace, LogType type)> _pending = new();
    private readonly List<(string message, string trace, LogType type)> _taken = new();
    private Action<string, string, LogType>? _handler;
    private bool _showLogBackground;
    private int _dropped;
    private bool _refocus;

    private static readonly WorldLocal<Console?> InstanceLocal = new();
    public static Console? instance { get => InstanceLocal.Value; private set => InstanceLocal.Value = value; }

    public readonly List<Command> commands = new();
    /// <summary>The entries kept, oldest first.</summary>
    public readonly List<LogEntry> elements = new();

    private readonly List<LogEntry> _shown = new();
    private readonly List<LogElement> _rows = new();
    private bool _shownDirty = true;
    private int _firstBound = -1;
    private int _boundCount = -1;
    public bool showingLogs { get; private set; } = true;
    public bool showingWarnings { get; private set; } = true;
    public bool showingErrors { get; private set; } = true;

    /// <summary>How many of the oldest entries have been dropped to keep the list bounded.</summary>
    public int droppedCount => _dropped;

    public void Initialize()
    {
        instance = this;
        commands.Clear();
        commands.Add(new Command("ls", 0, 0, _ => ListCommands()));
        commands.Add(new Command("sum", 2, 2, Sum));
        commands.Add(new Command("ggv", 1, 1, GetGlobalVariables));
        elements.Clear();
        commandLine?.onSubmit.AddListener(_ =>
        {
            SendCommand(commandLine);
            _refocus = true;
        });
        sendButton?.onClick.AddListener(() => SendCommand(commandLine));
        clearButton?.onClick.AddListener(CleanAllLogs);
        _handler = Receive;
        Log.MessageReceivedThreaded += _handler;
    }

    protected override void OnDestroy()
    {
        if (_handler is not null) Log.MessageReceivedThreaded -= _handler;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void AddCommand(Command command) => instance?.commands.Add(command);

    /// <summary>0 logs, 1 warnings, 2 errors and exceptions.</summary>
    public static int Category(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    // Any thread: nothing but the queue, under its lock.
    private void Receive(string message, string trace, LogType type)
    {
        lock (_gate)
        {
            if (_pending.Count >= MaxEntries)
            {
                _pending.Dequeue();
                _dropped++;
            }
            _pending.Enqueue((message, trace, type));
        }
    }

    protected override void Update()
    {
        if (_refocus)
        {
            // Typing goes on in the line after a command, as in any console; the field lets go of the focus on submit.
            _refocus = false;
            commandLine?.ActivateInputField();
        }
        lock (_gate)
        {
            if (_pending.Count == 0) return;
            while (_pending.Count > 0) _taken.Add(_pending.Dequeue());
        }
        // Building entries never writes to the log: a fault here would only queue more of the same.
        foreach (var (message, trace, type) in _taken)
        {
            try
            {
                AddEntry(message, trace, type);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                System.Console.Error.WriteLine($"console: a log line could not be shown ({e.Message})");
            }
        }
        _taken.Clear();
        _shownDirty = true;
    }

    protected override void LateUpdate()
    {
        // The rows follow the list only while it is on screen: a hidden console costs nothing.
        if (viewport is null || !viewport.gameObject.activeInHierarchy) return;
        if (_shownDirty) RebuildShown();
        BindRows();
    }

    private void RebuildShown()
    {
        _shownDirty = false;
        _shown.Clear();
        foreach (var e in elements)
            if (IsShowing(e.category)) _shown.Add(e);
        ShowDropped();
        var content = viewport?.gameObject.GetComponent<UIRect>();
        if (content is not null) content.sizeDelta = new System.Numerics.Vector2(content.sizeDelta.X, (_shown.Count + Header) * rowHeight);
        _firstBound = -1;
    }

    private int Header => _dropped > 0 ? 1 : 0;

    /// <summary>Puts the rows in sight on the entries there.</summary>
    private void BindRows()
    {
        if (viewport is null || logElementObj is null) return;
        var content = viewport.gameObject.GetComponent<UIRect>();
        float scrolled = content?.anchoredPosition.Y ?? 0f;
        float height = logView?.GetCanvasRect().size.Y ?? 0f;
        int first = Math.Max(0, (int)(scrolled / rowHeight) - Header);
        int count = Math.Min(_shown.Count - first, (int)(height / rowHeight) + 2);
        if (count < 0) count = 0;
        if (first == _firstBound && count == _boundCount) return;
        _firstBound = first;
        _boundCount = count;
        while (_rows.Count < count)
        {
            var go = Instantiate(logElementObj, viewport);
            _rows.Add(go.GetComponent<LogElement>()!);
        }
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            bool used = i < count;
            if (row.gameObject.activeSelf != used) row.gameObject.SetActive(used);
            if (!used) continue;
            row.Setup(this, _shown[first + i]);
            var rect = row.GetComponent<UIRect>()!;
            rect.anchoredPosition = new System.Numerics.Vector2(0, -(first + i + Header) * rowHeight);
        }
    }

    /// <summary>The rows on screen now, top first (what a player sees of the list).</summary>
    public IEnumerable<LogElement> VisibleRows() => _rows.Where(r => r.gameObject.activeSelf);

    private void AddEntry(string message, string trace, LogType type)
    {
        if (elements.Count >= MaxEntries)
        {
            elements.RemoveAt(0);
            _dropped++;
        }
        string shown = SourceLocation(trace) is { } where ? message + "<size=16>\n(" + where + ")</size>" : message;
        var entry = new LogEntry(message, shown, trace, type, _showLogBackground);
        _showLogBackground = !_showLogBackground;
        if (entry.category == 2) errorNotification?.ShowError(message);
        elements.Add(entry);
    }

    private void ShowDropped()
    {
        if (droppedText is null) return;
        droppedText.gameObject.SetActive(_dropped > 0);
        if (_dropped > 0) droppedText.SetText($"{_dropped} older lines dropped");
    }

    [GeneratedRegex(@"(?<file>[^\s()\[\]\\/:]+\.[A-Za-z0-9]+):(?:line )?(?<line>\d+)")]
    private static partial Regex FileAndLine();

    /// <summary>
    /// Where a trace says its line was written: the first trace line that names a source file and a line
    /// number, as "method file:line" (or "file:line" when the line names no method); null for none.
    /// </summary>
    public static string? SourceLocation(string? trace)
    {
        if (string.IsNullOrEmpty(trace)) return null;
        foreach (var raw in trace.Split('\n'))
        {
            var m = FileAndLine().Match(raw);
            if (!m.Success) continue;
            string where = m.Groups["file"].Value + ":" + m.Groups["line"].Value;
            string line = raw.Trim();
            string method = "";
            int at = line.StartsWith("at ", StringComparison.Ordinal) ? 3 : 0;
            int open = line.IndexOf('(', at);
            if (open > at) method = line[at..open].Trim();
            return method.Length > 0 ? method + " " + where : where;
        }
        return null;
    }

    public bool IsShowing(int category) => category switch
    {
        0 => showingLogs,
        1 => showingWarnings,
        _ => showingErrors,
    };

    public void SetShowing(int category, bool show)
    {
        switch (category)
        {
            case 0: showingLogs = show; break;
            case 1: showingWarnings = show; break;
            default: showingErrors = show; break;
        }
        SwitchElementsVisibility(category, show);
    }

    /// <summary>Entries of a hidden kind stay in the list, out of sight.</summary>
    public void SwitchElementsVisibility(int typeIndex, bool show) => _shownDirty = true;

    public void CleanAllLogs()
    {
        elements.Clear();
        _dropped = 0;
        _shownDirty = true;
    }

    public void ShowTrace(string trace) => traceLog?.ShowTraceLog(trace);

    public void SendCommand(UIInputField? inputField)
    {
        if (inputField is null) return;
        string line = inputField.text;
        inputField.text = "";
        RunCommand(line);
    }

    /// <summary>Runs one typed line: the first word picks the command (in any case), the rest are its parameters.</summary>
    public void RunCommand(string line)
    {
        var pieces = line.Split(' ');
        if (pieces.Length == 0 || pieces[0].Length == 0) return;
        string trigger = pieces[0].ToLowerInvariant();
        var parameters = pieces[1..];
        foreach (var c in commands)
        {
            if (c.trigger != trigger) continue;
            c.ExecuteCommand(parameters, errorColor);
            return;
        }
        Log.Error("<color=" + errorColor + ">ERROR: Command " + trigger + " not found!</color>");
    }

    private void ListCommands()
    {
        foreach (var c in commands)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color> > parameters {2}/{3}",
                highlightColor, c.trigger.ToUpperInvariant(), c.minParameters, c.maxParameters));
    }

    private void Sum(string[] p)
    {
        int a = int.Parse(p[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int b = int.Parse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color={0}>SUM:</color> {1}+{2}={3}", highlightColor, a, b, unchecked(a + b)));
    }

    /// <summary>
    /// The public static variables of one of the game's own component types, named as in the content files:
    /// its fields, and what it keeps in the world behind a public getter and setter.
    /// Nothing else is looked up and nothing is loaded: any other name is refused.
    /// </summary>
    private void GetGlobalVariables(string[] p)
    {
        string name = p[0];
        if (!ComponentTypes.TryResolve(name, out var type) || type.Assembly != typeof(Console).Assembly)
            throw new ArgumentException($"{name} is not one of the game's components; ggv reads only those");
        var variables = new List<(string Name, object? Value)>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static)) variables.Add((f.Name, f.GetValue(null)));
        foreach (var q in type.GetProperties(BindingFlags.Public | BindingFlags.Static))
            if (q.GetMethod is { IsPublic: true } && q.SetMethod is { IsPublic: true } && q.GetIndexParameters().Length == 0)
                variables.Add((q.Name, q.GetValue(null)));
        if (variables.Count == 0) Log.Info($"{type.Name}: no public static fields");
        foreach (var (n, v) in variables)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", n, v));
    }
}
