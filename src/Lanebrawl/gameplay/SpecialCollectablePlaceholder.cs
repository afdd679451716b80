using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Marks the spot of a level where the day's key or letter is placed.</summary>
public sealed class SpecialCollectablePlaceholder : Component
{
    public SplinePositioner? splinePositioner;
}
