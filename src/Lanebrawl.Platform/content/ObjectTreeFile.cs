using System.Text.Json;

namespace Lanebrawl.Platform.Content;

/// <summary>
/// A parsed scene, prefab or level file: <c>{"objects": [ ... ]}</c>, each object
/// <c>{"name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"}</c>
/// or an instance of another prefab (<c>"prefab": "prefabs/x"</c>) whose root and children it may override by name.
/// A scene may stand on another (<c>"base": "scenes/game"</c>): it holds the base's objects, and its own
/// objects override the base's roots of the same name, or are added after them.
/// </summary>
internal sealed class ObjectTreeFile
{
    private ObjectTreeFile(string path, string displayName, JsonElement[] objects, string? basePath)
    {
        Path = path;
        DisplayName = displayName;
        Objects = objects;
        BasePath = basePath;
    }

    /// <summary>The tree file this one stands on, if any.</summary>
    public string? BasePath { get; }

    public string Path { get; }

    public string DisplayName { get; }

    public IReadOnlyList<JsonElement> Objects { get; }

    public static ObjectTreeFile Parse(string path, string displayName, JsonElement json)
    {
        var reader = new ContentReader(displayName, requireAll: false, scope: null);
        if (json.ValueKind != JsonValueKind.Object)
            throw reader.Error("", $"expected an object {{\"objects\": [...]}}, found {ContentReader.Describe(json)}");
        JsonElement? objects = null;
        string? basePath = null;
        foreach (var prop in json.EnumerateObject())
        {
            if (prop.Name == "objects" && objects is null) objects = prop.Value;
            else if (prop.Name == "base" && basePath is null)
            {
                if (prop.Value.ValueKind != JsonValueKind.String || !ContentFolder.IsValidPath(prop.Value.GetString()))
                    throw reader.Error("base", "expected a scene's resource path, as \"scenes/game\"");
                basePath = prop.Value.GetString()!;
                if (!ContentFolder.Exists(basePath, ".json")) throw reader.Error("base", $"no scene at {ContentFolder.DisplayName(basePath, ".json")}");
            }
            else if (prop.Name == ContentReader.WhyKey) reader.CheckWhy(prop.Value, prop.Name);
            else throw reader.Error(prop.Name, prop.Name is "objects" or "base" ? "is given twice" : "a tree file holds only \"objects\" and \"base\"");
        }
        if (objects is not { ValueKind: JsonValueKind.Array } list)
            throw reader.Error("objects", objects is null ? "is missing" : $"expected a list, found {ContentReader.Describe(objects.Value)}");
        return new ObjectTreeFile(path, displayName, list.EnumerateArray().ToArray(), basePath);
    }
}
