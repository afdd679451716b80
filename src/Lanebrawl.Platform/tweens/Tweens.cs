/*
 * Forwards each call to the TweenManager of the world that is current at that moment.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Tweens;

/// <summary>Static view of the current world's tweens, for components.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up again on each call rather than cached, so a change of World.Current takes effect
    /// at once. Kill, KillAll and ActiveCount therefore don't reach tweens held by another world,
    /// which TweenExtensions can create because it uses the object's own.
    /// </summary>
    private static TweenManager M => World.Current.Tweens;

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => M.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => M.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => M.To(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => M.To(getter, setter, endValue, duration);

    public static Sequence Sequence() => M.Sequence();

    /// <summary>
    /// Matches the target by reference, where KillById compares with Equals; both return how many
    /// tweens they stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);

    public static int KillById(object id, bool complete = false) => M.KillById(id, complete);

    public static void KillAll(bool complete = false) => M.KillAll(complete);

    public static bool IsTweening(object target) => M.IsTweening(target);

    public static int ActiveCount => M.ActiveCount;
}
