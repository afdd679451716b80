namespace Lanebrawl.Platform.Sdk;

/// <summary>The base of every publisher module's settings record.</summary>
public abstract class IVexoSettingsInfo
{
}
