using System.Text.Json;

namespace Lanebrawl.Platform.Sdk;

/// <summary>Hands the ads module its configuration, keeps it in the preference store and tells the module's listeners.</summary>
public static class VexoAdsRemoteConfigHandler
{
    public const string PreferenceKey = "vexo_ads_remote_config";

    /// <summary>The configuration in force, if any has been set.</summary>
    private static readonly WorldLocal<VexoAdsRemoteConfig?> CurrentLocal = new();
    public static VexoAdsRemoteConfig? Current { get => CurrentLocal.Value; private set => CurrentLocal.Value = value; }

    /// <summary>Raised with each configuration that is taken.</summary>
    private static readonly WorldLocal<Action<VexoAdsRemoteConfig>?> ConfigChanged = new();
    public static event Action<VexoAdsRemoteConfig>? OnConfigChanged { add => ConfigChanged.Value += value; remove => ConfigChanged.Value -= value; }

    public static void SetRemoteConfig(VexoAdsRemoteConfig? config)
    {
        if (config?.Zentrel is null)
        {
            VexoLog.LogWarning("[VAD] SetRemoteConfig was passed a null or incomplete config, ignoring it. Zentrel stays on the last config it received", LogLevel.Minimal);
            return;
        }
        Current = config;
        PlayerPrefs.SetString(PreferenceKey, JsonSerializer.Serialize(config, RemoteConfigJson.Default.VexoAdsRemoteConfig));
        foreach (var handler in ConfigChanged.Value?.GetInvocationList() ?? [])
        {
            try { ((Action<VexoAdsRemoteConfig>)handler)(config); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Reset()
    {
        Current = null;
        ConfigChanged.Value = null;
    }
}
