namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// A material authored as a file (<c>content/materials/*.json</c>), referred to as <c>{"material": "materials/x"}</c>.
/// Every reference gets the same shared material; renderers copy it before recolouring.
/// </summary>
public sealed class MaterialAsset : DataAsset
{
    public Color color = Color.White;
    public Color emission = Color.Black;
    public bool unlit;

    /// <summary>The toon shade's colour ("_SColor"); clear leaves the shader's own shade.</summary>
    public Color shadeColor = Color.Clear;

    public Texture? texture;

    private Material? _shared;

    public Material shared => _shared ??= Build();

    private Material Build()
    {
        string name = assetPath.Length > 0 ? assetPath[(assetPath.LastIndexOf('/') + 1)..] : "Material";
        var m = new Material(name) { color = color, emission = emission, unlit = unlit, texture = texture };
        if (shadeColor != Color.Clear) m.SetColor(Material.ShadeColor, shadeColor);
        return m;
    }
}
