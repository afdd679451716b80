namespace Lanebrawl.Tests;

/// <summary>Where the repository and the test artifacts are.</summary>
public static class RepoPaths
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lanebrawl.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>Screenshots and logs that CI keeps: $LANEBRAWL_ARTIFACTS, else artifacts/ in the repository.</summary>
    public static string Artifacts
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("LANEBRAWL_ARTIFACTS");
            var dir = string.IsNullOrWhiteSpace(env) ? Path.Combine(Root, "artifacts") : env;
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>The game's own build, of the same configuration as the tests.</summary>
    public static string GameDll
    {
        get
        {
#if DEBUG
            const string config = "Debug";
#else
            const string config = "Release";
#endif
            return Path.Combine(Root, "src", "Lanebrawl", "bin", config, "net10.0", "Lanebrawl.dll");
        }
    }

    public static string NewTempDir(string prefix)
    {
        var d = Path.Combine(Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }
}
