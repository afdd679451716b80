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

    // The objects built ahead by Prepare, for the next load only: every later load builds anew.
    private World? _staged;

    public void Build(World world)
    {
        var staged = _staged;
        _staged = null;
        if (staged is not null) world.Adopt(staged);
        else ObjectTreeBuild.Run(world, Resources.LoadTree(ResourcePath), null);
    }

    /// <summary>
    /// Reads and checks the scene file and every prefab it holds, and builds the scene's objects, asleep,
    /// in a world of their own: the next load takes them in as they are, in place of building them.
    /// </summary>
    public void Prepare()
    {
        _staged = null;
        var file = Resources.LoadTree(ResourcePath, out var checkBuild);
        _staged = checkBuild ?? ObjectTreeBuild.Stage(file);
    }
}
