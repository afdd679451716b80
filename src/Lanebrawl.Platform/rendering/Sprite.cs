namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// A picture in the content folder, named by resource path: "sprites/shop/anguria" is
/// content/sprites/shop/anguria.png. The renderer reads the pixels when it first draws it.
/// </summary>
public sealed class Sprite(string path) : ISharedAsset
{
    public string path { get; } = path;

    public override string ToString() => path;
}
