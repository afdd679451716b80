using System.Text.Json;

namespace Lanebrawl.Platform.Content;

/// <summary>
/// Loads content by resource path: data assets from content/&lt;path&gt;.json, prefabs and scenes
/// from object tree files, pictures from content/&lt;path&gt;.png. Each is read once and kept by the world;
/// a broken file is refused with a <see cref="ContentException"/> and nothing of it is kept.
/// </summary>
public static class Resources
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
    };

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // What the world has loaded, and what it is loading now (a file that names itself is refused).
    private static readonly WorldLocal<Dictionary<string, object>> LoadedLocal = new(static () => new(StringComparer.Ordinal));
    private static readonly WorldLocal<HashSet<string>> LoadingLocal = new(static () => new(StringComparer.Ordinal));

    private static Dictionary<string, object> Loaded => LoadedLocal.Value;
    private static HashSet<string> Loading => LoadingLocal.Value;

    public static T Load<T>(string path) where T : DataAsset => (T)Load(typeof(T), path);

    public static DataAsset Load(Type type, string path)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete data asset class", nameof(type));
        string display = Display(path, ".json");
        string key = "asset:" + path;
        string typeName = ContentReader.TypeName(type);
        if (Loaded.TryGetValue(key, out var cached))
        {
            if (cached is DataAsset known && type.IsInstanceOfType(known)) return known;
            throw new ContentException(display, typeName, $"is already loaded as a {ContentReader.TypeName(cached.GetType())}");
        }
        if (!Loading.Add(key)) throw new ContentException(display, typeName, "refers back to itself through its asset references");
        try
        {
            var json = ReadJson(path, display);
            var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
            new ContentReader(display, requireAll: true, scope: null).ReadFields(asset, json, typeName);
            asset.assetPath = path;
            Loaded[key] = asset;
            return asset;
        }
        finally
        {
            Loading.Remove(key);
        }
    }

    /// <summary>A prefab file, checked whole when it first loads (types, fields, references, nested prefabs).</summary>
    public static Prefab LoadPrefab(string path)
    {
        string display = Display(path, ".json");
        string key = "prefab:" + path;
        // A prefab still being checked is handed out as it is: a field may name the prefab it sits in.
        if (Loaded.TryGetValue(key, out var cached)) return (Prefab)cached;
        var prefab = new Prefab(path);
        Loaded[key] = prefab;
        try
        {
            var file = ObjectTreeFile.Parse(path, display, ReadJson(path, display));
            if (file.Objects.Count != 1)
                throw new ContentException(display, "objects", $"a prefab or level file holds exactly one root object, found {file.Objects.Count}");
            prefab.File = file;
            ObjectTreeBuild.Check(file);
            return prefab;
        }
        catch
        {
            Loaded.Remove(key);
            throw;
        }
    }

    /// <summary>A scene file (any number of root objects), checked whole when it first loads.</summary>
    internal static ObjectTreeFile LoadTree(string path) => LoadTree(path, out _);

    /// <param name="checkBuild">The objects that checking the file built, when this call read it; none when it was read before.</param>
    internal static ObjectTreeFile LoadTree(string path, out World? checkBuild)
    {
        checkBuild = null;
        string display = Display(path, ".json");
        string key = "tree:" + path;
        if (Loaded.TryGetValue(key, out var cached)) return (ObjectTreeFile)cached;
        if (!Loading.Add(key)) throw new ContentException(display, "", "is loaded inside itself");
        try
        {
            var file = ObjectTreeFile.Parse(path, display, ReadJson(path, display));
            checkBuild = ObjectTreeBuild.Stage(file);
            Loaded[key] = file;
            return file;
        }
        finally
        {
            Loading.Remove(key);
        }
    }

    public static Sprite LoadSprite(string path) => LoadPicture(path, "sprite:", p => new Sprite(p));

    public static Texture LoadTexture(string path) => LoadPicture(path, "texture:", p => new Texture(p));

    /// <summary>The textures asked for so far (the renderer reads them ahead of their first draw).</summary>
    internal static List<Texture> LoadedTextures() => LoadedOf<Texture>();

    /// <summary>The sprites asked for so far, likewise.</summary>
    internal static List<Sprite> LoadedSprites() => LoadedOf<Sprite>();

    private static List<T> LoadedOf<T>()
    {
        var list = new List<T>();
        foreach (var item in Loaded.Values)
            if (item is T t) list.Add(t);
        return list;
    }

    /// <summary>Forgets everything loaded (a test's fresh content folder).</summary>
    public static void UnloadAll()
    {
        Loaded.Clear();
        Loading.Clear();
    }

    private static T LoadPicture<T>(string path, string kind, Func<string, T> make) where T : class
    {
        string display = Display(path, ".png");
        if (Loaded.TryGetValue(kind + path, out var cached)) return (T)cached;
        var header = new byte[PngSignature.Length];
        try
        {
            using var fs = File.OpenRead(ContentFolder.FileFor(path, ".png"));
            if (fs.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) != header.Length || !header.AsSpan().SequenceEqual(PngSignature))
                throw new ContentException(display, "", "is not a PNG picture");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, "", e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : $"cannot be read: {e.Message}");
        }
        var picture = make(path);
        Loaded[kind + path] = picture;
        return picture;
    }

    private static string Display(string path, string extension)
    {
        if (!ContentFolder.IsValidPath(path))
            throw new ContentException($"content/{path}", "", "is not a resource path ('/'-separated names inside the content folder, without extension)");
        return ContentFolder.DisplayName(path, extension);
    }

    private static JsonElement ReadJson(string path, string display)
    {
        string text;
        try
        {
            text = File.ReadAllText(ContentFolder.FileFor(path, ".json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(display, "", e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : $"cannot be read: {e.Message}");
        }
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $"line {line + 1}, column {e.BytePositionInLine + 1}" : "";
            throw new ContentException(display, where, $"is not valid JSON: {FirstSentence(e.Message)}");
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
