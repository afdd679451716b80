/*
 * Names what happened to an ad; GameAnalytics.NewAdEvent records it as adAction.
 */
namespace Lanebrawl.Platform.Sdk;

public enum GAAdAction
{
    Undefined,
    Clicked,
    Show,
    FailedShow,
    RewardReceived,
    Request,
    Loaded,
}
