using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>Lets scene, prefab and level files build the game's components, and nothing else.</summary>
public static class GameContent
{
    public static void RegisterComponents() => ComponentTypes.Register(typeof(GameContent).Assembly);
}
