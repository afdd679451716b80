namespace Lanebrawl.Platform.Content;

/// <summary>
/// How much one content file may ask for. A mistaken or hostile file past these is refused when it
/// loads, naming the file and the limit, instead of stalling the game while it builds or runs.
/// The shipped content stays far below each (a level builds under a thousand objects).
/// </summary>
public static class ContentLimits
{
    /// <summary>Control points of one path: every query along a path looks at all of them.</summary>
    public const int SplinePoints = 4096;

    /// <summary>Prefab instances inside prefab instances, the file itself counted.</summary>
    public const int PrefabDepth = 16;

    /// <summary>Objects that building one file makes, those of the prefabs it places included.</summary>
    public const int ObjectsPerFile = 20000;
}
