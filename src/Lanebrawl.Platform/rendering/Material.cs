namespace Lanebrawl.Platform.Rendering;

/// <summary>How a surface is shaded. Renderers hand out their own instance, so recolouring one object never recolours another.</summary>
public sealed class Material : ISharedAsset
{
    public Material(string name = "Material") => this.name = name;

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        emission = source.emission;
        unlit = source.unlit;
        texture = source.texture;
        shadeColor = source.shadeColor;
        if (source._colors is not null) _colors = new Dictionary<string, Color>(source._colors);
    }

    private Dictionary<string, Color>? _colors;

    public string name { get; set; }

    public Color color { get; set; } = Color.White;

    /// <summary>Added on top of the lit colour (glow of fever mode, pickups).</summary>
    public Color emission { get; set; } = Color.Black;

    /// <summary>Skips the light (sky, effects, ground markings).</summary>
    public bool unlit { get; set; }

    /// <summary>A picture multiplied into the colour, laid on by the mesh's texture coordinates.</summary>
    public Texture? texture { get; set; }

    /// <summary>Sets a named colour; "_Color" is the main colour, any other name is kept for the shader (the toon shade reads "_SColor").</summary>
    public void SetColor(string property, Color value)
    {
        if (property == MainColor) { color = value; return; }
        if (property == ShadeColor) shadeColor = value;
        (_colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[property] = value;
    }

    /// <summary>A named colour, or clear when the material has none of that name.</summary>
    public Color GetColor(string property) =>
        property == MainColor ? color : _colors is not null && _colors.TryGetValue(property, out var c) ? c : Color.Clear;

    public bool HasColor(string property) => property == MainColor || (_colors?.ContainsKey(property) ?? false);

    public const string MainColor = "_Color";

    /// <summary>The toon shade's colour for the dark side.</summary>
    public const string ShadeColor = "_SColor";

    /// <summary>"_SColor" without a look-up, for drawing every frame; clear when none was set.</summary>
    internal Color shadeColor { get; private set; } = Color.Clear;
}
