namespace Lanebrawl.Platform.Sdk;

/// <summary>An entry of the publisher SDK's settings panel: its name and the settings record it holds.</summary>
public interface IVexoSettingsProvider
{
    string Name { get; }

    void Init();

    IVexoSettingsInfo GetSettings();

    void ApplySettings(IVexoSettingsInfo? settings);
}
