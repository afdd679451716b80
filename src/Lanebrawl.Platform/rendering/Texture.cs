namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// A texture in the content folder, named by resource path like a <see cref="Sprite"/>;
/// the renderer uploads it when a material first uses it.
/// </summary>
public sealed class Texture(string path) : ISharedAsset
{
    public string path { get; } = path;

    public override string ToString() => path;
}
