using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>The game's physics layers, by number as the content files give them.</summary>
public static class GameLayers
{
    /// <summary>The side walls of a path, which the steering bounds are cast against.</summary>
    public const int Pathway = 8;

    /// <summary>The player's boxes.</summary>
    public const int Player = 9;

    /// <summary>Fighters' limbs, which meet only the ground, the boss track and the solid blocks of hazards.</summary>
    public const int Ragdoll = 10;

    /// <summary>Floors and tracks that bodies land on.</summary>
    public const int Ground = 11;

    /// <summary>The player's pickup box and fever magnet, the only boxes that take pickups.</summary>
    public const int PickupBox = 12;

    /// <summary>Pickups, subtractors and dividers on the path.</summary>
    public const int Collectable = 13;

    /// <summary>The boss track's blocks, walls and chests: only the launched boss reaches them, never a flying fragment.</summary>
    public const int BossTrack = 14;

    /// <summary>A gap's pit and the body of the fighter fallen into it, which meet only each other.</summary>
    public const int Pit = 15;

    /// <summary>The solid shape of a hazard on the path (a spike block), which only a thrown body lands on: the player's boxes pass through it.</summary>
    public const int Obstacle = 16;

    /// <summary>The beaten player's limbs: they land on what a thrown limb lands on, and stop at the fighters still standing.</summary>
    public const int Beaten = 17;

    public static void Register()
    {
        Name(Pathway, "Pathway");
        Name(Player, "Player");
        Name(Ragdoll, "Ragdoll");
        Name(Ground, "Ground");
        Name(PickupBox, "PickupBox");
        Name(Collectable, "Collectable");
        Name(BossTrack, "BossTrack");
        Name(Pit, "Pit");
        Name(Obstacle, "Obstacle");
        Name(Beaten, "Beaten");
    }

    private static void Name(int layer, string name)
    {
        if (LayerMask.LayerToName(layer) != name) LayerMask.SetLayerName(layer, name);
    }

    /// <summary>Who meets whom; set once per world.</summary>
    public static void ApplyMatrix(World world)
    {
        var physics = PhysicsWorld.Of(world);
        // Limbs meet only the ground, the boss track and hazards' blocks: path triggers must never take a
        // flying limb for the fighter. The beaten player's limbs also meet the limbs of those standing, so
        // it stops at the enemy that beat it; a beaten enemy still flies through the running player.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            bool landing = layer == Ground || layer == BossTrack || layer == Obstacle;
            if (!landing) physics.IgnoreLayerCollision(Ragdoll, layer, true);
            if (!landing && layer != Ragdoll) physics.IgnoreLayerCollision(Beaten, layer, true);
            if (layer != Ragdoll && layer != Beaten) physics.IgnoreLayerCollision(BossTrack, layer, true);
            if (layer != Ragdoll && layer != Beaten) physics.IgnoreLayerCollision(Obstacle, layer, true);
            // A fallen body lies in its pit: the ground over the pit is solid to everything else.
            if (layer != Pit) physics.IgnoreLayerCollision(Pit, layer, true);
        }
        physics.IgnoreLayerCollision(Ragdoll, Beaten, false);
        physics.IgnoreLayerCollision(Pathway, Player, true);
        physics.IgnoreLayerCollision(Pathway, PickupBox, true);
        // Only the pickup box takes a pickup: the fist would fight it as an enemy of its value, and the
        // proximity box would punch at every gem.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
            if (layer != PickupBox) physics.IgnoreLayerCollision(Collectable, layer, true);
    }
}
