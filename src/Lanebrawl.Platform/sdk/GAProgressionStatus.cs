/*
 * Names a progression step's state; GameAnalytics.NewProgressionEvent records it as status.
 */
namespace Lanebrawl.Platform.Sdk;

public enum GAProgressionStatus
{
    Undefined,
    Start,
    Complete,
    Fail,
}
