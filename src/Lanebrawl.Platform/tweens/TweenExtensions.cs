/*
 * Turns a call on a transform or UI element into a tween of one property. Each method packs its
 * end value into a Vector4, padding unused components with zero, and passes it to Make with the
 * TweenProperty that says how to read it. Make registers the tween with the manager of the
 * object's own world. The target is the component itself, not its GameObject, so TweenManager.Kill
 * and IsTweening must be given that same component.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Tweens;

/// <summary>Tweens of the properties of transforms and UI elements; the object is the tween's target.</summary>
public static class TweenExtensions
{
    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) => Make(t.gameObject, TweenProperty.LocalPosition, t, new Vector4(to, 0), duration);

    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) => Make(t.gameObject, TweenProperty.Position, t, new Vector4(to, 0), duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Make(t.gameObject, TweenProperty.LocalScale, t, new Vector4(to, 0), duration);

    /// <summary>
    /// Spreads one factor over the three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>
    /// The four quaternion components are packed as they stand, neither normalised nor turned into
    /// angles.
    /// </summary>
    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Make(t.gameObject, TweenProperty.LocalRotation, t, new Vector4(to.X, to.Y, to.Z, to.W), duration);

    public static Tween TweenAnchoredPosition(this UIRect r, Vector2 to, float duration) => Make(r.gameObject, TweenProperty.AnchoredPosition, r, new Vector4(to, 0, 0), duration);

    public static Tween TweenSizeDelta(this UIRect r, Vector2 to, float duration) => Make(r.gameObject, TweenProperty.SizeDelta, r, new Vector4(to, 0, 0), duration);

    /// <summary>Moves the rect's pivot to a screen point (pixels, bottom-left origin).</summary>
    public static Tween TweenPosition(this UIRect r, Vector2 screenPoint, float duration) => Make(r.gameObject, TweenProperty.ScreenPosition, r, new Vector4(screenPoint, 0, 0), duration);

    public static Tween TweenAlpha(this UICanvasGroup g, float to, float duration) => Make(g.gameObject, TweenProperty.GroupAlpha, g, new Vector4(to, 0, 0, 0), duration);

    public static Tween TweenColor(this UIGraphic g, Color to, float duration) => Make(g.gameObject, TweenProperty.GraphicColor, g, TweenCore.ToVector(to), duration);

    /// <summary>
    /// The alpha travels in X. The target is the same graphic as in TweenColor, so killing by that
    /// graphic stops both.
    /// </summary>
    public static Tween TweenAlpha(this UIGraphic g, float to, float duration) => Make(g.gameObject, TweenProperty.GraphicAlpha, g, new Vector4(to, 0, 0, 0), duration);

    /// <summary>
    /// A duration that is negative or not finite is turned into 0 by the manager.
    /// </summary>
    private static Tween Make(GameObject owner, TweenProperty property, object target, Vector4 to, float duration) =>
        owner.world.Tweens.Property(property, target, to, duration);
}
