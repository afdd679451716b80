namespace Lanebrawl.Platform;

/// <summary>Facts about the running app and requests to the outside world.</summary>
public static class Application
{
    public static string productName { get; set; } = "Lanebrawl";

    public static string version { get; set; } = "1.0.0";

    public static string systemLanguage { get; set; } = "English";

    public static string persistentDataPath => DataFolder.Path;

    public static int targetFrameRate { get; set; } = 60;

    /// <summary>What the host does with a web address; the headless host only logs it.</summary>
    public static Action<string> UrlOpener { get; set; } = url => Log.Info($"open url: {url}");

    public static void OpenURL(string url) => UrlOpener(url);

    /// <summary>A stable id for this install, kept in the data folder.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            var file = System.IO.Path.Combine(DataFolder.Path, "device-id");
            try
            {
                if (File.Exists(file))
                {
                    var id = File.ReadAllText(file).Trim();
                    if (id.Length > 0) return id;
                }
                var fresh = Guid.NewGuid().ToString("N");
                AtomicFile.WriteAllText(file, fresh);
                return fresh;
            }
            catch (Exception e) when (WriteFaults.IsStorageFailure(e))
            {
                return "unknown-device";
            }
        }
    }

    public static string clipboard { get; set; } = "";
}
