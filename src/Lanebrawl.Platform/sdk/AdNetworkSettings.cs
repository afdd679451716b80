using System.Globalization;
using System.Text.Json;

namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// How the simulated ad network behaves, from ad_network.json in the data folder (written with these
/// defaults when missing). Tests set <see cref="Override"/> instead. A file that cannot be used is left
/// as it is, named in the log with the field at fault, and the defaults apply.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string FileName = "ad_network.json";

    private const float MaxSeconds = 600f;

    /// <summary>The ads module's switch: off, every show request is refused.</summary>
    public bool enabled = true;

    /// <summary>The key the network starts with; none is built in.</summary>
    public string sdkKey = "";

    /// <summary>Seconds from the start of the network to its initialised state.</summary>
    public float initDelaySeconds = 1f;

    /// <summary>The network never reports itself initialised.</summary>
    public bool initFails;

    /// <summary>Whether a load brings an ad; without fill every load fails and is retried.</summary>
    public bool fill = true;

    public float loadSeconds = 2f;

    public float retrySeconds = 5f;

    /// <summary>A shown ad fails at once; it is answered as closed, without reward.</summary>
    public bool showFails;

    public float rewardedSeconds = 5f;

    public float interstitialSeconds = 5f;

    /// <summary>The network brings a consent sheet for the privacy choices of players who have already answered once.</summary>
    public bool consentFlow = true;

    /// <summary>The consent sheet cannot be shown: asking for it answers with an error.</summary>
    public bool consentFails;

    /// <summary>When set, used in place of the file.</summary>
    private static readonly WorldLocal<AdNetworkSettings?> OverrideLocal = new();
    public static AdNetworkSettings? Override { get => OverrideLocal.Value; set => OverrideLocal.Value = value; }

    public static AdNetworkSettings Load()
    {
        if (Override is { } given) return given;
        var path = Path.Combine(DataFolder.Path, FileName);
        if (!File.Exists(path))
        {
            var defaults = new AdNetworkSettings();
            try { AtomicFile.WriteAllText(path, defaults.ToJson()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"{path} could not be written: {e.Message}"); }
            return defaults;
        }
        try
        {
            return Parse(File.ReadAllBytes(path), FileName);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{e.Message}; the ad network runs with its defaults and the file is left as it is");
            return new AdNetworkSettings();
        }
    }

    /// <summary>Reads a settings file strictly; the message of a refusal names the file and the field.</summary>
    public static AdNetworkSettings Parse(ReadOnlySpan<byte> json, string fileName)
    {
        var s = new AdNetworkSettings();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(JsonText.WithoutByteOrderMark(json.ToArray())); }
        catch (JsonException e) { throw new InvalidDataException($"{fileName}: not valid JSON ({e.Message})"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{fileName}: the top level is not an object");
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                var v = p.Value;
                if (!JsonText.TryName(p, out var name)) throw new InvalidDataException($"{fileName}: the name of setting {index} is not valid text");
                switch (name)
                {
                    case nameof(enabled): s.enabled = Bool(fileName, p); break;
                    case nameof(sdkKey):
                        if (v.ValueKind != JsonValueKind.String) throw Bad(fileName, name, "expected a string");
                        s.sdkKey = JsonText.TryString(v, out var key) ? key : throw Bad(fileName, name, "not valid text");
                        break;
                    case nameof(initDelaySeconds): s.initDelaySeconds = Seconds(fileName, p); break;
                    case nameof(initFails): s.initFails = Bool(fileName, p); break;
                    case nameof(fill): s.fill = Bool(fileName, p); break;
                    case nameof(loadSeconds): s.loadSeconds = Seconds(fileName, p); break;
                    case nameof(retrySeconds): s.retrySeconds = Seconds(fileName, p); break;
                    case nameof(showFails): s.showFails = Bool(fileName, p); break;
                    case nameof(rewardedSeconds): s.rewardedSeconds = Seconds(fileName, p); break;
                    case nameof(interstitialSeconds): s.interstitialSeconds = Seconds(fileName, p); break;
                    case nameof(consentFlow): s.consentFlow = Bool(fileName, p); break;
                    case nameof(consentFails): s.consentFails = Bool(fileName, p); break;
                    default: throw Bad(fileName, name, "is not a setting of the ad network");
                }
            }
        }
        return s;
    }

    public string ToJson() => JsonSerializer.Serialize(this, AdNetworkSettingsJson.Default.AdNetworkSettings);

    private static bool Bool(string file, JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Bad(file, p.Name, "expected true or false"),
    };

    private static float Seconds(string file, JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && f >= 0 && f <= MaxSeconds) return f;
        throw Bad(file, p.Name, $"expected seconds from 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}, found {p.Value.GetRawText()}");
    }

    private static InvalidDataException Bad(string file, string field, string problem) => new($"{file}: {field}: {problem}");
}
