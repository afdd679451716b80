namespace Lanebrawl.Platform.Sdk;

/// <summary>How grave a reported error is.</summary>
public enum ErrorEventType
{
    Debug,
    Info,
    Warning,
    Error,
    Critical,
}
