using System.Globalization;
using System.Text.Json;

namespace Lanebrawl.Platform;

/// <summary>
/// The key-value preference store, kept as a JSON file in the data folder and written
/// atomically on <see cref="Save"/> (and by the hosts when the app pauses or quits).
/// A damaged file is moved aside and the store starts empty, saying so in the log.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static Dictionary<string, JsonElement>? _values;
    private static string? _loadedFrom;
    private static bool _dirty;

    private static string FilePath => Path.Combine(DataFolder.Path, FileName);

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            var path = FilePath;
            if (_values is null || _loadedFrom != path) Load(path);
            return _values!;
        }
    }

    public static bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }

    public static void DeleteKey(string key) { lock (Gate) if (Values.Remove(key)) _dirty = true; }

    public static void DeleteAll() { lock (Gate) { Values.Clear(); _dirty = true; } }

    public static int GetInt(string key, int fallback = 0)
    {
        lock (Gate)
            return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;
    }

    public static float GetFloat(string key, float fallback = 0f)
    {
        lock (Gate)
            return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : fallback;
    }

    public static string GetString(string key, string fallback = "")
    {
        lock (Gate)
            return Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;
    }

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    /// <summary>Writes the store if anything changed since the last write.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (!_dirty || _values is null) return;
            var path = _loadedFrom ?? FilePath;
            var json = JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.WriteAllText(path, json);
            _dirty = false;
        }
    }

    /// <summary>Forgets the in-memory copy (tests switch data folders between cases).</summary>
    public static void Unload()
    {
        lock (Gate)
        {
            _values = null;
            _loadedFrom = null;
            _dirty = false;
        }
    }

    private static void Set(string key, JsonElement value)
    {
        lock (Gate)
        {
            Values[key] = value;
            _dirty = true;
        }
    }

    private static void Load(string path)
    {
        _loadedFrom = path;
        _dirty = false;
        _values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
            try { File.Move(path, aside); } catch (IOException) { }
            Log.Warning($"preferences: {path} could not be read ({e.Message}); kept it as {aside} and started empty");
            _values.Clear();
        }
    }
}
