namespace Lanebrawl.Platform.Sdk;

/// <summary>How talkative the publisher's modules are; a line is written when its level is at most the one set.</summary>
public enum LogLevel
{
    Minimal = 0,
    Normal = 1,
    Verbose = 2,
}
