namespace Lanebrawl.Platform.Storage;

/// <summary>Facts about the running app and requests to the outside world.</summary>
public static class Application
{
    private static readonly WorldLocal<string> ProductNameLocal = new(() => "Lanebrawl");
    public static string productName { get => ProductNameLocal.Value; set => ProductNameLocal.Value = value; }

    private static readonly WorldLocal<string> VersionLocal = new(() => "1.0.0");
    public static string version { get => VersionLocal.Value; set => VersionLocal.Value = value; }

    /// <summary>The desktop's language by its English name ("French", "ChineseSimplified", ...), from its locale.</summary>
    private static readonly WorldLocal<string> SystemLanguageLocal = new(() => LanguageOf(DesktopLocale()));
    public static string systemLanguage { get => SystemLanguageLocal.Value; set => SystemLanguageLocal.Value = value; }

    private static readonly Dictionary<string, string> LanguageNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["fr"] = "French", ["de"] = "German", ["nl"] = "Dutch", ["it"] = "Italian",
        ["es"] = "Spanish", ["pt"] = "Portuguese", ["ru"] = "Russian", ["ja"] = "Japanese", ["ko"] = "Korean",
        ["tr"] = "Turkish", ["pl"] = "Polish", ["sv"] = "Swedish", ["ar"] = "Arabic",
    };

    // The locale the desktop asks programs to speak: LC_ALL, then LC_MESSAGES, then LANG.
    private static string? DesktopLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } value) return value;
        return null;
    }

    /// <summary>A locale such as "nl_BE.UTF-8" or "zh-Hant-TW" as a language name; none or "C" is English.</summary>
    public static string LanguageOf(string? locale)
    {
        if (string.IsNullOrEmpty(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)) return "English";
        string code = locale.Split('.', '@')[0].Replace('_', '-');
        string language = code.Split('-')[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            bool traditional = code.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || code.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || code.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || code.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? "ChineseTraditional" : "ChineseSimplified";
        }
        return LanguageNames.TryGetValue(language, out var name) ? name : "Unknown";
    }

    public static string persistentDataPath => DataFolder.Path;

    private static readonly WorldLocal<int> TargetFrameRateLocal = new(() => 60);
    public static int targetFrameRate { get => TargetFrameRateLocal.Value; set => TargetFrameRateLocal.Value = value; }

    /// <summary>
    /// How the host hands a checked web address to the desktop; the headless host only logs it. It is
    /// given one absolute http or https address and nothing else.
    /// </summary>
    private static readonly WorldLocal<Action<string>> UrlOpenerLocal = new(() => url => Log.Info($"open url: {url}"));
    public static Action<string> UrlOpener { get => UrlOpenerLocal.Value; set => UrlOpenerLocal.Value = value; }

    /// <summary>
    /// Opens a web page. Only an absolute http or https address is opened; anything else is refused with a
    /// warning, so a setting can never make the desktop open a file or run a program. False when refused.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"not opened: \"{url}\" is not an absolute http or https address");
            return false;
        }
        try
        {
            UrlOpener(url!);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Warning($"the web page {url} could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host, and no control characters or spaces in it.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0
            && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The key under which the install's own identifier is kept in the preferences.</summary>
    public const string InstallIdentifierKey = "InstallIdentifier";

    /// <summary>
    /// An identifier of this install, drawn at random the first time it is asked for and kept in the
    /// preferences; it says nothing of the machine or the person using it.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var id = PlayerPrefs.GetString(InstallIdentifierKey);
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            PlayerPrefs.SetString(InstallIdentifierKey, id);
            PlayerPrefs.Save();
            return id;
        }
    }

    /// <summary>What was last put on the clipboard through <see cref="CopyToClipboard"/>.</summary>
    private static readonly WorldLocal<string> ClipboardLocal = new(() => "");
    public static string clipboard { get => ClipboardLocal.Value; private set => ClipboardLocal.Value = value; }

    /// <summary>How the host puts text on the desktop's clipboard; the headless host keeps it here only.</summary>
    private static readonly WorldLocal<Action<string>?> ClipboardWriterLocal = new();
    public static Action<string>? ClipboardWriter { get => ClipboardWriterLocal.Value; set => ClipboardWriterLocal.Value = value; }

    public static void CopyToClipboard(string text)
    {
        clipboard = text;
        ClipboardWriter?.Invoke(text);
    }
}
