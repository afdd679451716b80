namespace Lanebrawl.Platform;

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

    /// <summary>Builds a copy under <paramref name="parent"/> (its own position, rotation and scale taken as local) and wakes it.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var world = parent?.gameObject.world ?? World.Current;
        return ObjectTreeBuild.Run(world, File, parent)[0];
    }

    public override string ToString() => path;
}
