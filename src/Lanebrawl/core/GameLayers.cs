using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The game's physics layers, by number as the content files give them.</summary>
public static class GameLayers
{
    /// <summary>The side walls of a path, which the steering bounds are cast against.</summary>
    public const int Pathway = 8;

    /// <summary>The player's boxes.</summary>
    public const int Player = 9;

    /// <summary>Ragdoll limbs, which only meet the ground.</summary>
    public const int Ragdoll = 10;

    public static void Register()
    {
        Name(Pathway, "Pathway");
        Name(Player, "Player");
        Name(Ragdoll, "Ragdoll");
    }

    private static void Name(int layer, string name)
    {
        if (LayerMask.LayerToName(layer) != name) LayerMask.SetLayerName(layer, name);
    }

    /// <summary>Who meets whom; set once per world.</summary>
    public static void ApplyMatrix(World world)
    {
        var physics = PhysicsWorld.Of(world);
        physics.IgnoreLayerCollision(Ragdoll, Player, true);
        physics.IgnoreLayerCollision(Ragdoll, Pathway, true);
        physics.IgnoreLayerCollision(Ragdoll, Ragdoll, true);
        physics.IgnoreLayerCollision(Pathway, Player, true);
    }
}
