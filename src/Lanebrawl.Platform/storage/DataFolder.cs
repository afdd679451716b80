namespace Lanebrawl.Platform.Storage;

/// <summary>
/// The app's persistent data folder: $LANEBRAWL_DATA_DIR when set, else the XDG data directory
/// ($XDG_DATA_HOME, or ~/.local/share) on Linux, or the platform's local application data elsewhere.
/// Tests point it at a folder of their own.
/// </summary>
public static class DataFolder
{
    public const string OverrideVariable = "LANEBRAWL_DATA_DIR";

    private static readonly WorldLocal<string?> OverrideFolder = new();

    /// <summary>The folder, created on first use.</summary>
    public static string Path
    {
        get
        {
            var p = Location;
            Directory.CreateDirectory(p);
            return p;
        }
    }

    /// <summary>Where the folder is, without creating it.</summary>
    public static string Location => OverrideFolder.Value ?? Default(Application.productName);

    public static void Override(string? folder) => OverrideFolder.Value = folder;

    public static string Default(string productName) => Default(productName, Environment.GetEnvironmentVariable);

    /// <param name="variable">Reads an environment variable (tests give their own, leaving the process's alone).</param>
    internal static string Default(string productName, Func<string, string?> variable)
    {
        var env = variable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        if (OperatingSystem.IsLinux())
        {
            var xdg = variable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg) || !System.IO.Path.IsPathRooted(xdg))
                xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(xdg, productName);
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), productName);
    }
}
