using System.Text.Json.Serialization;

namespace Lanebrawl.Platform.Sdk;

// Written at start-up: made at build time, they spare the first start the runtime's building of a
// serializer for each type (tens of milliseconds before the splash's first frame).

/// <summary>How ad_network.json is written.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(AdNetworkSettings))]
internal sealed partial class AdNetworkSettingsJson : JsonSerializerContext;

/// <summary>How the ads configuration is kept in the preference store.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(VexoAdsRemoteConfig))]
internal sealed partial class RemoteConfigJson : JsonSerializerContext;
