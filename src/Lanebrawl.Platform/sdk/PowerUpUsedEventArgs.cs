namespace Lanebrawl.Platform.Sdk;

/// <summary>The fields of a power-up analytics event.</summary>
public sealed class PowerUpUsedEventArgs
{
    public string? MissionID;
    public string? MissionType;
    public int MissionAttempt;
    public string? PowerUpName;
    public string? MissionName;
}
