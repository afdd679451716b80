using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>Picks a fighter's colours from its level tier; the player's, enemies' and boss's looks derive from it.</summary>
public abstract class CharacterColorSetup : Component
{
    [SerializeField] protected MeshRenderer? skinMeshRenderer;
    [SerializeField] protected MeshRenderer[] glovesMeshRenderer = [];
    [SerializeField] protected SpriteRenderer? levelFrameSpriteRenderer;

    public abstract void SetCharacterColors();

    public ColorSetup GetColorSetupByLevel(int characterLevel) =>
        GameDesign.Instance!.GetCharacterColorsSetup()[TierRow(characterLevel)];

    /// <summary>The row of the tier table for a level: row 0 at tier 0 or below, else the first row that holds it, else the last.</summary>
    public static int TierRow(int characterLevel)
    {
        var rows = GameDesign.Instance!.GetCharacterColorsSetup();
        int tier = CharacterControllerBase.LevelTier(characterLevel);
        if (tier <= 0) return 0;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].min <= tier && tier <= rows[i].max) return i;
        return rows.Length - 1;
    }
}
