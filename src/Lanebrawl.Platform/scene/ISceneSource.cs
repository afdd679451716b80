namespace Lanebrawl.Platform.Scene;

/// <summary>One entry of the build list: builds its scene's objects into the world.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Creates the scene's objects. The world wakes them after this returns.</summary>
    void Build(World world);

    /// <summary>Reads and checks what the scene is made of ahead of its load, so the load itself is quicker.</summary>
    void Prepare() { }

    /// <summary>The objects <see cref="Prepare"/> built, asleep, until the load takes them in: to see what they will need.</summary>
    IReadOnlyList<Transform> Prepared => [];

    /// <summary>Starts building the scene for its next load a little at a time (<see cref="PrepareStep"/>), from files already read.</summary>
    void PrepareAhead() { }

    /// <summary>Builds on until <paramref name="budget"/> is spent; whether nothing is left to build.</summary>
    bool PrepareStep(BuildBudget budget) => true;
}

/// <summary>A scene built by a function.</summary>
public sealed class SceneBuilder(string name, Action<World> build) : ISceneSource
{
    public string Name { get; } = name;

    public void Build(World world) => build(world);
}
