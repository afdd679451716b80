using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lanebrawl;

/// <summary>
/// Where descriptions are read and level files written: the game's levels from levels/ into the
/// game's content, and the levels the game's tests play from testlevels/ into the tests' content.
/// </summary>
internal static class LevelSets
{
    public static readonly (string Descriptions, string Output)[] All =
    [
        ("tools/LevelTool/levels", "src/Lanebrawl/content/levels"),
        ("tools/LevelTool/testlevels", "tests/Lanebrawl.Tests/levels"),
    ];

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>The repository holding this program's sources, found upward from a folder.</summary>
    public static string RepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanebrawl.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("run from inside the repository");
    }

    /// <summary>The way through a shipped level ("levels/level_004"), from its description; null when it has none.</summary>
    public static double[][]? WayThrough(string levelPath)
    {
        string name = levelPath[(levelPath.LastIndexOf('/') + 1)..];
        var file = Path.Combine(RepoRoot(AppContext.BaseDirectory), All[0].Descriptions, name + ".json");
        return File.Exists(file) ? Read(file, name).Win : null;
    }

    /// <summary>The descriptions of one folder, in file-name order.</summary>
    public static IEnumerable<string> Descriptions(string folder) =>
        Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal);

    public static LevelDescription Read(string file, string shownAs)
    {
        LevelDescription? d;
        try
        {
            d = JsonSerializer.Deserialize<LevelDescription>(File.ReadAllText(file), Options);
        }
        catch (JsonException e)
        {
            throw new LevelDescriptionException(shownAs, e.Path ?? "", e.Message.Split(" Path:")[0]);
        }
        if (d is null) throw new LevelDescriptionException(shownAs, "", "holds no level");
        if (d.Name != Path.GetFileNameWithoutExtension(file))
            throw new LevelDescriptionException(shownAs, "name", $"must be the file's name '{Path.GetFileNameWithoutExtension(file)}', found '{d.Name}'");
        return d;
    }

    /// <summary>The level file's text for one description, and the length of its road in metres.</summary>
    public static (string Text, double Length) Generate(string file, string shownAs)
    {
        var tree = LevelBuilder.Build(Read(file, shownAs), shownAs, out double length);
        return (LevelJson.Write(tree), length);
    }
}
