namespace Lanebrawl.Platform.Sdk;

/// <summary>The SDK settings panel's "Detected Issues" entry. No game code uses it.</summary>
public sealed class VexoIssuesProvider : IVexoSettingsProvider
{
    private VexoIssuesSettings? _settings;

    public string Name => "Detected Issues";

    public void Init() => _settings = new VexoIssuesSettings();

    public IVexoSettingsInfo GetSettings() => _settings ??= new VexoIssuesSettings();

    /// <summary>Keeps the given settings; none clears them; settings of another kind are refused with an error and change nothing.</summary>
    public void ApplySettings(IVexoSettingsInfo? settings)
    {
        switch (settings)
        {
            case null:
                _settings = null;
                break;
            case VexoIssuesSettings issues:
                _settings = issues;
                break;
            default:
                Log.Error($"{Name}: settings of type {settings.GetType().Name} are not {nameof(VexoIssuesSettings)}; the settings are left as they were");
                break;
        }
    }
}
