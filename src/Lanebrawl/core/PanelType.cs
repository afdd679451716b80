namespace Lanebrawl.Core;

/// <summary>The shop's rarities; indexes the shop asset's order lists.</summary>
public enum PanelType
{
    basic = 0,
    rare = 1,
    epic = 2,
}
