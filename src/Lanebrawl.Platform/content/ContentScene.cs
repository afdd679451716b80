namespace Lanebrawl.Platform.Content;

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

    // The objects built ahead by Prepare, or being built by PrepareAhead, for the next load only.
    private World? _staged;
    private ObjectTreeBuild.StagedTree? _ahead;

    public void Build(World world)
    {
        var staged = _staged ?? ObjectTreeBuild.StagedTree.Take(ref _ahead);
        _staged = null;
        if (staged is not null) world.Adopt(staged);
        else ObjectTreeBuild.Run(world, Resources.LoadTree(ResourcePath), null);
    }

    /// <summary>
    /// Starts building the scene's objects asleep for the next load, from the files read at its first
    /// load: <see cref="PrepareStep"/> builds a few at a time, and a load that comes first finishes the rest.
    /// </summary>
    public void PrepareAhead()
    {
        if (_staged is not null || _ahead is not null) return;
        try { _ahead = new ObjectTreeBuild.StagedTree(Resources.LoadTree(ResourcePath)); }
        catch (ContentException) { }
    }

    public bool PrepareStep(BuildBudget budget)
    {
        if (_ahead is null) return true;
        try { return _ahead.Step(budget); }
        catch (ContentException)
        {
            _ahead = null;
            return true;
        }
    }

    /// <summary>
    /// Reads and checks the scene file and every prefab it holds, and builds the scene's objects, asleep,
    /// in a world of their own: the next load takes them in as they are, in place of building them.
    /// </summary>
    public IReadOnlyList<Transform> Prepared => _staged?.Roots ?? [];

    public void Prepare()
    {
        _staged = null;
        var file = Resources.LoadTree(ResourcePath, out var checkBuild);
        _staged = checkBuild ?? ObjectTreeBuild.Stage(file);
    }
}
