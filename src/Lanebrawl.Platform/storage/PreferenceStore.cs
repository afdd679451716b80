using System.Globalization;
using System.Text.Json;

namespace Lanebrawl.Platform.Storage;

/// <summary>
/// The key-value preference store, kept as a JSON file in the data folder and written
/// atomically on <see cref="Save"/> (and by the hosts when the app pauses or quits).
/// A damaged file (a value or key that cannot be read included) is moved aside and the store starts
/// empty, saying so in the log; where it cannot be moved it is left alone and never written over.
/// A store that cannot be written says so once and goes on in memory.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static readonly WorldLocal<Dictionary<string, JsonElement>?> LoadedValues = new();
    private static readonly WorldLocal<string?> LoadedFrom = new();
    private static readonly WorldLocal<bool> Dirty = new();
    // A damaged file that could not be moved aside: saving would replace it, so this run keeps to memory.
    private static readonly WorldLocal<bool> MemoryOnly = new();
    private static readonly WorldLocal<bool> SaveFailureSaid = new();

    private static string FilePath => Path.Combine(DataFolder.Path, FileName);

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            var path = FilePath;
            if (LoadedValues.Value is null || LoadedFrom.Value != path) Load(path);
            return LoadedValues.Value!;
        }
    }

    public static bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }

    public static void DeleteKey(string key) { lock (Gate) if (Values.Remove(key)) Dirty.Value = true; }

    public static void DeleteAll() { lock (Gate) { Values.Clear(); Dirty.Value = true; } }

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

    /// <summary>Writes the store if anything changed since the last write; a write the data folder refuses is said once in the run and tried again by the next save.</summary>
    public static void Save()
    {
        string? failure = null;
        lock (Gate)
        {
            if (!Dirty.Value || LoadedValues.Value is null || MemoryOnly.Value) return;
            var path = LoadedFrom.Value ?? FilePath;
            var json = JsonSerializer.Serialize(LoadedValues.Value, new JsonSerializerOptions { WriteIndented = true });
            try
            {
                AtomicFile.WriteAllText(path, json);
                Dirty.Value = false;
            }
            catch (Exception e) when (WriteFaults.IsStorageFailure(e))
            {
                if (!SaveFailureSaid.Value) failure = $"preferences: {path} could not be written ({e.Message}); they are kept in memory";
                SaveFailureSaid.Value = true;
            }
        }
        if (failure is not null) Log.Warning(failure);
    }

    /// <summary>Forgets the in-memory copy (tests switch data folders between cases).</summary>
    public static void Unload()
    {
        lock (Gate)
        {
            LoadedValues.Value = null;
            LoadedFrom.Value = null;
            Dirty.Value = false;
            MemoryOnly.Value = false;
            SaveFailureSaid.Value = false;
        }
    }

    private static void Set(string key, JsonElement value)
    {
        lock (Gate)
        {
            Values[key] = value;
            Dirty.Value = true;
        }
    }

    private static void Load(string path)
    {
        LoadedFrom.Value = path;
        Dirty.Value = false;
        MemoryOnly.Value = false;
        LoadedValues.Value = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        string? problem = null;
        try
        {
            if (Directory.Exists(path)) problem = "it is a folder";
            else if (File.Exists(path)) problem = Read(File.ReadAllBytes(path), LoadedValues.Value);
        }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e))
        {
            problem = e.Message;
        }
        if (problem is null) return;
        LoadedValues.Value.Clear();
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
        try
        {
            WriteFaults.ThrowIfRefused(aside);
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warning($"preferences: {path} could not be read ({problem}); kept it as {aside} and started empty");
        }
        catch (Exception e) when (WriteFaults.IsStorageFailure(e))
        {
            MemoryOnly.Value = true;
            Log.Warning($"preferences: {path} could not be read ({problem}) nor moved aside ({e.Message}); left it as it is and keep preferences in memory");
        }
    }

    /// <summary>Takes every key and value of the file, or says what makes it unreadable, naming the key where one is at fault.</summary>
    private static string? Read(byte[] bytes, Dictionary<string, JsonElement> into)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(JsonText.WithoutByteOrderMark(bytes)); }
        catch (JsonException e) { return e.Message; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!JsonText.TryName(p, out var name)) return $"key {index + 1} is not valid text";
                // Strings are decoded only when read: one that cannot be would throw in the middle of the game.
                if (p.Value.ValueKind == JsonValueKind.String && !JsonText.TryString(p.Value, out _)) return $"{name}: the value is not valid text";
                into[name] = p.Value.Clone();
                index++;
            }
        }
        return null;
    }
}
