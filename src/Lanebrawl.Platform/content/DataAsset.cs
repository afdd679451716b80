namespace Lanebrawl.Platform.Content;

/// <summary>
/// Base of the plain data assets that live as JSON files in the content folder and are loaded by
/// <see cref="Resources.Load{T}(string)"/>. Every serialised field must be present in the file.
/// </summary>
public abstract class DataAsset : ISharedAsset
{
    /// <summary>The resource path the asset was loaded from ("design/GameDesign").</summary>
    public string assetPath { get; internal set; } = "";
}
