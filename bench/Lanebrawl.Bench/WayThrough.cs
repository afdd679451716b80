using System.Text.Json;

namespace Lanebrawl.Bench;

/// <summary>A level's way through from its description (the lanes its walkthrough steers to), so a measured run plays the whole level.</summary>
internal static class WayThrough
{
    public static double[][]? Of(string levelPath)
    {
        string name = levelPath[(levelPath.LastIndexOf('/') + 1)..];
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lanebrawl.slnx"))) dir = dir.Parent;
        if (dir is null) return null;
        var file = Path.Combine(dir.FullName, "tools", "LevelTool", "levels", name + ".json");
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        if (!doc.RootElement.TryGetProperty("win", out var win)) return null;
        return win.EnumerateArray().Select(step => step.EnumerateArray().Select(v => v.GetDouble()).ToArray()).ToArray();
    }
}
