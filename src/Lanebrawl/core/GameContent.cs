using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>Lets scene, prefab and level files build the engine's and the game's components, and nothing else.</summary>
public static class GameContent
{
    public static void RegisterComponents()
    {
        ComponentTypes.Register(typeof(Camera).Assembly);
        ComponentTypes.Register(typeof(GameContent).Assembly);
    }
}
