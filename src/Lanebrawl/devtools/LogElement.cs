using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>One line of the console: its kind's badge, the text with where it was written, and a tap for the whole trace.</summary>
public sealed class LogElement : Component
{
    private static readonly Color Shaded = new(0.13f, 0.13f, 0.13f, 1f);

    [SerializeField] private UIText? text;
    [SerializeField] private UIImage? image;
    [SerializeField] private UIText? imageGlyph;
    [SerializeField] private UIImage? background;
    [SerializeField] private Color logColor = new(0.55f, 0.6f, 0.7f, 1f);
    [SerializeField] private Color warningColor = new(1f, 0.76f, 0.2f, 1f);
    [SerializeField] private Color errorColor = new(0.9f, 0.25f, 0.22f, 1f);

    private Console? console;

    /// <summary>0 log, 1 warning, 2 error or exception.</summary>
    public int category { get; private set; }
    public LogType logType { get; private set; }
    public string trace { get; private set; } = "";
    public string message => text?.text ?? "";

    protected override void Awake() => GetComponent<UIButton>()?.onClick.AddListener(ShowTrace);

    public void Setup(Console owner, string shown, string stackTrace, LogType type, bool shaded)
    {
        console = owner;
        trace = stackTrace;
        logType = type;
        category = Console.Category(type);
        if (text is not null) text.text = shown;
        if (shaded && background is not null) background.color = Shaded;
        if (image is not null) image.color = category switch { 0 => logColor, 1 => warningColor, _ => errorColor };
        if (imageGlyph is not null) imageGlyph.text = category switch { 0 => "i", 1 => "!", _ => "x" };
    }

    public void ShowTrace() => console?.ShowTrace(trace);
}
