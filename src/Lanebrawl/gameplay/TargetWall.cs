using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>Marks the centre of a final wall, where the flying boss aims.</summary>
public sealed class TargetWall : Component
{
}
