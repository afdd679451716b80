namespace Lanebrawl.Platform;

/// <summary>How grave a reported error is.</summary>
public enum ErrorEventType
{
    Debug,
    Info,
    Warning,
    Error,
    Critical,
}
