/*
 * Names the kind of ad; GameAnalytics.NewAdEvent records it as adType.
 */
namespace Lanebrawl.Platform.Sdk;

public enum GAAdType
{
    Undefined,
    Video,
    RewardedVideo,
    Playable,
    Interstitial,
    OfferWall,
    Banner,
}
