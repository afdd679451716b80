namespace Lanebrawl.Platform;

public enum GAProgressionStatus
{
    Undefined,
    Start,
    Complete,
    Fail,
}
