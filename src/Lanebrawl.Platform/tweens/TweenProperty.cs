namespace Lanebrawl.Platform.Tweens;

/// <summary>What a tween drives: a value through a getter and setter, or a known property of its target.</summary>
internal enum TweenProperty
{
    Float,
    Vector2,
    Vector3,
    Color,
    LocalPosition,
    Position,
    LocalScale,
    LocalRotation,
    AnchoredPosition,
    SizeDelta,
    ScreenPosition,
    GroupAlpha,
    GraphicColor,
    GraphicAlpha,
    Sequence,
}
