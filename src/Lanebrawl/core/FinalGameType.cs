namespace Lanebrawl.Core;

/// <summary>The two boss-fight variants.</summary>
public enum FinalGameType
{
    WallsNoInput = 0,
    NormalBossFightInput = 1,
}

/// <summary>Special pickups of a level whose position the HUD marks.</summary>
public enum SpecialCollectableType
{
    none = 0,
    key = 1,
    letter = 2,
}
