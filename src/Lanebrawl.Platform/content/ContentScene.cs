namespace Lanebrawl.Platform;

/// <summary>A scene whose objects come from content/scenes/&lt;name&gt;.json.</summary>
public sealed class ContentScene : ISceneSource
{
    public ContentScene(string name)
    {
        if (!ContentFolder.IsValidPath(name)) throw new ArgumentException($"'{name}' is not a scene name", nameof(name));
        Name = name;
    }

    public string Name { get; }

    public string ResourcePath => $"scenes/{Name}";

    public void Build(World world) => ObjectTreeBuild.Run(world, Resources.LoadTree(ResourcePath), null);

    /// <summary>Reads and checks the scene file and every prefab it holds; the result is kept for the load.</summary>
    public void Prepare() => Resources.LoadTree(ResourcePath);
}
