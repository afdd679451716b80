using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>A breakable wall on the path; the fist acts on it in any state.</summary>
public sealed partial class WallController : Component
{
}
