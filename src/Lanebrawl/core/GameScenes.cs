using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>The build list: 0 the splash scene, 1 the game scene, 2 the god-mode copy of the game scene, 3 the god-mode panel.</summary>
public static class GameScenes
{
    public static ISceneSource[] BuildList() => new ISceneSource[]
    {
        new ContentScene("splash"),
        new ContentScene("game"),
        new ContentScene("godmode"),
        new ContentScene("godpanel"),
    };
}
