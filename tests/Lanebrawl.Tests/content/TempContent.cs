using System.Text.Json.Nodes;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>A content folder and a data folder of a test's own, written file by file.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "lanebrawl-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Apply();
    }

    /// <summary>Points the current world at the folders (each world keeps its own: a test that makes another says so again).</summary>
    public void Apply()
    {
        DataFolder.Override(Path.Combine(Root, "data"));
        ContentFolder.Override(Path.Combine(Root, "content"));
    }

    public string Root { get; }

    public TempContent Json(string resourcePath, string json)
    {
        var file = Path.Combine(Root, "content", resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>Copies the content folder the game ships with, to be changed file by file.</summary>
    public TempContent CopyShipped()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, "content", Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return this;
    }

    /// <summary>
    /// Changes one value of a JSON file: "a/b/0/c=value" sets it (JSON text), "a/b=-" removes an entry.
    /// The path starts at <paramref name="start"/> (a path from the file's top, "" for the top itself).
    /// </summary>
    public void Change(string resourcePath, string change, string start = "")
    {
        var file = Path.Combine(Root, "content", resourcePath + ".json");
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        var (pointer, value) = (change[..change.IndexOf('=')].Split('/'), change[(change.IndexOf('=') + 1)..]);
        JsonNode parent = json;
        var steps = start.Length == 0 ? pointer[..^1] : [.. start.Split('/'), .. pointer[..^1]];
        foreach (var step in steps) parent = int.TryParse(step, out int i) ? parent[i]! : parent[step]!;
        if (parent is JsonArray array) array[int.Parse(pointer[^1])] = JsonNode.Parse(value);
        else if (value == "-") parent.AsObject().Remove(pointer[^1]);
        else parent[pointer[^1]] = JsonNode.Parse(value);
        File.WriteAllText(file, json.ToJsonString());
    }

    /// <summary>A valid picture: the PNG signature is all the loader checks.</summary>
    public TempContent Png(string resourcePath)
    {
        var file = Path.Combine(Root, "content", resourcePath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0]);
        return this;
    }

    public void Dispose()
    {
        ContentFolder.Override(null);
        DataFolder.Override(null);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
