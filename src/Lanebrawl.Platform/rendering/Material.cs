namespace Lanebrawl.Platform;

/// <summary>How a surface is shaded. Renderers hand out their own instance, so recolouring one object never recolours another.</summary>
public sealed class Material
{
    public Material(string name = "Material") => this.name = name;

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        emission = source.emission;
        unlit = source.unlit;
        texture = source.texture;
    }

    public string name { get; set; }

    public Color color { get; set; } = Color.White;

    /// <summary>Added on top of the lit colour (glow of fever mode, pickups).</summary>
    public Color emission { get; set; } = Color.Black;

    /// <summary>Skips the light (sky, effects, ground markings).</summary>
    public bool unlit { get; set; }

    /// <summary>A picture multiplied into the colour, laid on by the mesh's texture coordinates.</summary>
    public Texture? texture { get; set; }
}
