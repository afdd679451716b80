using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>The game's physics layers, by number as the content files give them.</summary>
public static class GameLayers
{
    /// <summary>The side walls of a path, which the steering bounds are cast against.</summary>
    public const int Pathway = 8;

    /// <summary>The player's boxes.</summary>
    public const int Player = 9;

    /// <summary>Fighters' limbs: a thrown one meets the ground, the solid blocks of hazards and the limbs of those still standing.</summary>
    public const int Ragdoll = 10;

    /// <summary>Floors and tracks that bodies land on.</summary>
    public const int Ground = 11;

    /// <summary>The player's pickup box and fever magnet, the only boxes that take pickups.</summary>
    public const int PickupBox = 12;

    /// <summary>Pickups, subtractors and dividers on the path.</summary>
    public const int Collectable = 13;

    /// <summary>The boss track's blocks, walls and chests: only the launched boss reaches them, never a flying fragment.</summary>
    public const int BossTrack = 14;

    /// <summary>The solid shape of a hazard on the path (a spike block), which only a thrown body lands on: the player's boxes pass through it.</summary>
    public const int Obstacle = 15;

    public static void Register()
    {
        Name(Pathway, "Pathway");
        Name(Player, "Player");
        Name(Ragdoll, "Ragdoll");
        Name(Ground, "Ground");
        Name(PickupBox, "PickupBox");
        Name(Collectable, "Collectable");
        Name(BossTrack, "BossTrack");
        Name(Obstacle, "Obstacle");
    }

    private static void Name(int layer, string name)
    {
        if (LayerMask.LayerToName(layer) != name) LayerMask.SetLayerName(layer, name);
    }

    /// <summary>Who meets whom; set once per world.</summary>
    public static void ApplyMatrix(World world)
    {
        var physics = PhysicsWorld.Of(world);
        // Limbs meet only the ground, the boss track, hazards' blocks and other limbs: path triggers must
        // never take a flying limb for the fighter, and a thrown fighter stops at a standing one.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            if (layer != Ground && layer != BossTrack && layer != Obstacle && layer != Ragdoll) physics.IgnoreLayerCollision(Ragdoll, layer, true);
            if (layer != Ragdoll) physics.IgnoreLayerCollision(BossTrack, layer, true);
            if (layer != Ragdoll) physics.IgnoreLayerCollision(Obstacle, layer, true);
        }
        physics.IgnoreLayerCollision(Pathway, Player, true);
        physics.IgnoreLayerCollision(Pathway, PickupBox, true);
        // Only the pickup box takes a pickup: the fist would fight it as an enemy of its value, and the
        // proximity box would punch at every gem.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
            if (layer != PickupBox) physics.IgnoreLayerCollision(Collectable, layer, true);
    }
}
