using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// A part of a level that builds a copy of a prefab in its first frame (an enemy its body). When the
/// next level is built ahead, each part of it is asked which, so those copies are built ahead too.
/// </summary>
public interface IFirstFrameBuild
{
    /// <summary>The prefab its first frame is expected to build, read from its fields before anything woke; none when it builds nothing.</summary>
    Prefab? FirstFrameBuild { get; }
}
