namespace Lanebrawl.Core;

/// <summary>One fighter tier: the inclusive range of level tiers it covers and its look. A value, so a lookup hands out a copy.</summary>
public struct ColorSetup
{
    public int min;
    public int max;
    public CharMaterial charMaterial;
}
