using System.Text.RegularExpressions;

namespace Lanebrawl.Services;

/// <summary>
/// What a forwarded error may carry off the machine, and how often. The text keeps its message and stack
/// trace, but the data folder reads &lt;data&gt;, the user's home folder ~ and source paths only their file
/// names, so no account name leaves in a report. An error that repeats (every frame, say) is sent at its
/// 1st, 10th, 100th... occurrence, with the count.
/// </summary>
public sealed partial class ErrorReports
{
    // Different errors a run keeps counts for; past that, new ones share one count.
    private const int MaxTracked = 256;
    private const string OtherErrors = "";

    private readonly object _gate = new();
    private readonly Dictionary<string, long> _counts = new(StringComparer.Ordinal);

    /// <summary>The occurrence this report is of its kind when it is one to send, else 0.</summary>
    public long Occurrence(string report)
    {
        // Numbers in a message (a frame, an id, a position) do not make it a different error.
        string kind = Digits().Replace(report, "#");
        lock (_gate)
        {
            if (!_counts.ContainsKey(kind) && _counts.Count >= MaxTracked) kind = OtherErrors;
            long n = _counts.TryGetValue(kind, out long seen) ? seen + 1 : 1;
            _counts[kind] = n;
            return IsPowerOfTen(n) ? n : 0;
        }
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>
    /// The text with source paths cut to file names, the data folder and the home folder written short,
    /// and the account name, where it still stands as a folder of a path (a mounted disk, say), as &lt;user&gt;.
    /// </summary>
    public static string Redact(string text, string? home, string? dataFolder, string? account)
    {
        text = SourcePath().Replace(text, " in ${file}:line ${line}");
        text = ReplaceFolder(text, dataFolder, "<data>");
        text = ReplaceFolder(text, home, "~");
        if (string.IsNullOrEmpty(account)) return text;
        return Regex.Replace(text, @"(?<=[/\\])" + Regex.Escape(account) + @"(?=[/\\]|$|[^\w.\-])", "<user>");
    }

    private static string ReplaceFolder(string text, string? folder, string shortName)
    {
        if (string.IsNullOrEmpty(folder)) return text;
        folder = Path.TrimEndingDirectorySeparator(folder);
        // A home of "/" (a service account) would turn every path into ~.
        if (folder.Length < 2) return text;
        // Only the whole folder: /home/al must not shorten /home/alice.
        return Regex.Replace(text, Regex.Escape(folder) + @"(?![\w.\-])", shortName.Replace("$", "$$", StringComparison.Ordinal));
    }

    [GeneratedRegex(@" in (?<dir>[^\r\n]*[/\\])(?<file>[^/\\\r\n]+):line (?<line>\d+)")]
    private static partial Regex SourcePath();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();
}
