namespace Lanebrawl.Platform;

/// <summary>Facts about the running app and requests to the outside world.</summary>
public static class Application
{
    public static string productName { get; set; } = "Lanebrawl";

    public static string version { get; set; } = "1.0.0";

    public static string systemLanguage { get; set; } = "English";

    public static string persistentDataPath => DataFolder.Path;

    public static int targetFrameRate { get; set; } = 60;

    /// <summary>
    /// How the host hands a checked web address to the desktop; the headless host only logs it. It is
    /// given one absolute http or https address and nothing else.
    /// </summary>
    public static Action<string> UrlOpener { get; set; } = url => Log.Info($"open url: {url}");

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
    public static string clipboard { get; private set; } = "";

    /// <summary>How the host puts text on the desktop's clipboard; the headless host keeps it here only.</summary>
    public static Action<string>? ClipboardWriter { get; set; }

    public static void CopyToClipboard(string text)
    {
        clipboard = text;
        ClipboardWriter?.Invoke(text);
    }
}
