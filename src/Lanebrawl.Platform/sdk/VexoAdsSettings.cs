namespace Lanebrawl.Platform.Sdk;

/// <summary>The ads module's settings: its switch and the key it starts the mediation SDK with.</summary>
public sealed class VexoAdsSettings : IVexoSettingsInfo
{
    public bool Enabled { get; set; } = true;

    public string SdkKey { get; set; } = "";
}
