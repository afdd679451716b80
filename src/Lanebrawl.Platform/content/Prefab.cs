namespace Lanebrawl.Platform.Content;

/// <summary>An object tree file with one root, built on demand. Load it with <see cref="Resources.LoadPrefab"/>.</summary>
public sealed class Prefab
{
    private ObjectTreeFile? _file;

    internal Prefab(string path) => this.path = path;

    /// <summary>The resource path ("prefabs/enemy").</summary>
    public string path { get; }

    internal ObjectTreeFile File
    {
        get => _file ?? throw new InvalidOperationException($"prefab {path} is still loading");
        set => _file = value;
    }

    // A copy built ahead, asleep in a world of its own, for the next copy made without a parent.
    private ObjectTreeBuild.StagedTree? _ahead;

    /// <summary>Builds a copy under <paramref name="parent"/> (its own position, rotation and scale taken as local) and wakes it.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var world = parent?.gameObject.world ?? World.Current;
        if (parent is null && ObjectTreeBuild.StagedTree.Take(ref _ahead) is { } staged)
        {
            var root = staged.Roots[0].gameObject;
            world.Adopt(staged);
            return root;
        }
        return ObjectTreeBuild.Run(world, File, parent)[0];
    }

    /// <summary>
    /// Starts building the next copy made without a parent, asleep, a little in each frame of the current
    /// world (<see cref="World.Ahead"/>); that copy then only wakes. Making it first finishes the build.
    /// </summary>
    public void BuildAhead()
    {
        if (_ahead is not null) return;
        var staged = new ObjectTreeBuild.StagedTree(File);
        _ahead = staged;
        World.Current.Ahead.Add(until =>
        {
            if (!ReferenceEquals(_ahead, staged)) return true;
            try { return staged.Step(until); }
            catch (ContentException)
            {
                _ahead = null;
                return true;
            }
        });
    }

    /// <summary>Forgets a copy built ahead (it will not be wanted).</summary>
    public void DropAhead() => _ahead = null;

    public override string ToString() => path;
}
