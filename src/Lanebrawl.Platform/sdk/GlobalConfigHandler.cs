using System.Text.Json;

namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// The publisher's remote configuration. Here it is the file remote_config.json in the data folder
/// (one JSON object, a record per key); a key it does not hold yields the type's default.
/// </summary>
public static class GlobalConfigHandler
{
    public const string FileName = "remote_config.json";

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>Completes on the main loop, in a later frame, with the value under the key read as T.</summary>
    public static Task<T?> GetSetting<T>(string key)
    {
        var done = new TaskCompletionSource<T?>();
        var path = Path.Combine(DataFolder.Path, FileName);
        World.Current.MainLoop.Post(() =>
        {
            try { done.SetResult(Read<T>(path, key)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    private static T? Read<T>(string path, string key)
    {
        if (!File.Exists(path)) return default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            return doc.RootElement.TryGetProperty(key, out var value) ? value.Deserialize<T>(Options) : default;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {key}: {e.Message}", e);
        }
    }
}
