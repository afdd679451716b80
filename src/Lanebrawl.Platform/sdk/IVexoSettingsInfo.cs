namespace Lanebrawl.Platform;

/// <summary>The base of every publisher module's settings record.</summary>
public abstract class IVexoSettingsInfo
{
}
