using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Picks a fighter's colours from its level tier; the player's, enemies' and boss's looks derive from it.</summary>
public abstract class CharacterColorSetup : Component
{
    /// <summary>The skin material's colour for the toon shade.</summary>
    public const string ShadowColorProperty = Material.ShadeColor;

    [SerializeField] protected MeshRenderer? skinMeshRenderer;
    [SerializeField] protected MeshRenderer[] glovesMeshRenderer = [];
    [SerializeField] protected SpriteRenderer? levelFrameSpriteRenderer;

    /// <summary>The skin as every body of this fighter wears it.</summary>
    protected WornMaterial? skin;

    /// <summary>The gloves as every body of this fighter wears them, one entry per glove material.</summary>
    protected WornMaterial[] gloves = [];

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

    /// <summary>
    /// A fighter is many pieces over several bodies: the skin renderer and each glove renderer lend
    /// their own material copy to every piece of the fighter authored with the same material file.
    /// </summary>
    protected void GatherPieces()
    {
        if (skinMeshRenderer is not null) skin = WornMaterial.Gather(skinMeshRenderer, gameObject);
        var groups = new List<WornMaterial>();
        foreach (var r in glovesMeshRenderer)
        {
            if (r is null) continue;
            bool known = false;
            foreach (var g in groups) known |= g.Contains(r);
            if (!known) groups.Add(WornMaterial.Gather(r, gameObject));
        }
        gloves = groups.ToArray();
    }

    /// <summary>A row as enemies and bosses take it: skin, shade, the badge in all four channels, then the gloves.</summary>
    protected void ApplyRow(in ColorSetup row)
    {
        ApplySkin(row.charMaterial);
        if (levelFrameSpriteRenderer is not null) levelFrameSpriteRenderer.color = row.charMaterial.levelFrameColor;
        ApplyGloves(row.charMaterial);
    }

    protected void ApplySkin(in CharMaterial m)
    {
        if (skin is null) return;
        var material = skin.material;
        material.color = m.skinMainColor;
        material.SetColor(ShadowColorProperty, m.skinShadowColor);
    }

    protected void ApplyGloves(in CharMaterial m)
    {
        foreach (var g in gloves)
        {
            var material = g.material;
            material.texture = m.glovesTexture;
            material.color = m.glovesMainColor;
        }
    }

    /// <summary>The badge takes the colour's red, green and blue and keeps its own alpha.</summary>
    protected void ApplyFrameKeepingAlpha(Color c)
    {
        if (levelFrameSpriteRenderer is null) return;
        levelFrameSpriteRenderer.color = c.WithAlpha(levelFrameSpriteRenderer.color.a);
    }
}
