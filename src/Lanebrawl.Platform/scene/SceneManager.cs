namespace Lanebrawl.Platform.Scene;

/// <summary>Loads scenes by build index at the end of the frame; persistent objects survive.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<ISceneSource> _buildList = new();
    private SceneLoadOperation? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>Raised after the old scene is gone and before the new one wakes: (build index, name).</summary>
    public event Action<int, string>? sceneLoaded;

    public int activeSceneIndex { get; private set; } = -1;

    public string activeSceneName => activeSceneIndex >= 0 && activeSceneIndex < _buildList.Count ? _buildList[activeSceneIndex].Name : "";

    public int sceneCountInBuildSettings => _buildList.Count;

    /// <summary>Whether a load has been let in and is not yet done (it may take two frames: <see cref="HoldThroughLoad"/>).</summary>
    public bool IsLoading => _pending is { allowSceneActivation: true };

    /// <summary>Scenes loaded since the world started (for tests and leak checks).</summary>
    public int LoadCount { get; private set; }

    public void SetBuildList(IEnumerable<ISceneSource> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    /// <summary>Raised when a scene is asked for (<see cref="LoadScene"/>), before the frame it loads at the end of is drawn: (build index).</summary>
    public event Action<int>? loadRequested;

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        LoadSceneAsync(buildIndex).allowSceneActivation = true;
        try { loadRequested?.Invoke(buildIndex); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Prepares a load that happens at the end of the first frame in which activation is allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build index {buildIndex}");
        _pending = new SceneLoadOperation(buildIndex) { allowSceneActivation = false };
        return _pending;
    }

    /// <summary>
    /// Reads a scene's files ahead of its load (while a splash stands still). A scene that cannot be read
    /// is left for its load to report, where the failure is handled as it always is.
    /// </summary>
    public void Prepare(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count) return;
        try { _buildList[buildIndex].Prepare(); }
        catch (ContentException) { }
    }

    /// <summary>The root objects that <see cref="Prepare"/> built for a scene's next load, asleep; none when it built none.</summary>
    public IReadOnlyList<Transform> Prepared(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildList.Count ? _buildList[buildIndex].Prepared : [];

    // The scene being built ahead for its next load, if any.
    private ISceneSource? _ahead;

    /// <summary>
    /// Builds a scene whose files were read by an earlier load for its next load, a little in each
    /// frame (<see cref="World.Ahead"/>), so that the load itself only takes the objects in. A load
    /// that comes first finishes it.
    /// </summary>
    public void PrepareAhead(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count || _ahead is not null) return;
        var source = _buildList[buildIndex];
        source.PrepareAhead();
        _ahead = source;
        _world.Ahead.Add(budget =>
        {
            if (!ReferenceEquals(_ahead, source)) return true;
            if (!source.PrepareStep(budget)) return false;
            _ahead = null;
            return true;
        });
    }

    /// <summary>Loads a scene now, outside a frame (the host's first scene, tests).</summary>
    public void LoadImmediate(int buildIndex)
    {
        var previous = World.HasCurrent ? World.Current : null;
        World.Current = _world;
        try { DoLoad(buildIndex); }
        finally { if (previous is not null) World.Current = previous; }
    }

    // Roots of the old scene left standing by a load's first frame (a cover shown over it), and whether
    // the pending load has had that frame.
    private readonly List<GameObject> _held = new();
    private bool _oldSceneGone;

    /// <summary>
    /// Leaves a root of the current scene standing through the next load's first frame, in which the rest of
    /// the old scene goes; the second frame takes it away and builds the new scene. A cover shown over the
    /// load keeps the screen while the work is shared between two frames.
    /// </summary>
    public void HoldThroughLoad(GameObject root)
    {
        if (root.transform.parent is null && !root.Persistent && !_held.Contains(root)) _held.Add(root);
    }

    /// <summary>Does the pending load's work due in this frame; whether there was any.</summary>
    internal bool ApplyPendingLoad()
    {
        var op = _pending;
        if (op is null || !op.allowSceneActivation) return false;
        _held.RemoveAll(static go => go.IsDestroyed);
        if (_held.Count > 0 && !_oldSceneGone)
        {
            DestroyOldScene(keep: _held);
            _oldSceneGone = true;
            return true;
        }
        _pending = null;
        DoLoad(op.BuildIndex);
        op.isDone = true;
        return true;
    }

    private void DestroyOldScene(List<GameObject>? keep)
    {
        foreach (var root in _world.Roots.ToArray())
            if (!root.gameObject.Persistent && (keep is null || !keep.Contains(root.gameObject))) _world.DestroyImmediate(root.gameObject);
    }

    private void DoLoad(int buildIndex)
    {
        var source = _buildList[buildIndex];
        if (ReferenceEquals(_ahead, source)) _ahead = null;
        _held.Clear();
        _oldSceneGone = false;
        DestroyOldScene(keep: null);
        activeSceneIndex = buildIndex;
        LoadCount++;
        _world.Clock.MarkLevelLoad();
        _world.BeginBatch();
        try
        {
            source.Build(_world);
            try { sceneLoaded?.Invoke(buildIndex, source.Name); }
            catch (Exception e) { Log.Exception(e); }
        }
        finally
        {
            _world.EndBatch();
        }
    }
}

public sealed class SceneLoadOperation(int buildIndex)
{
    public int BuildIndex { get; } = buildIndex;

    public bool allowSceneActivation { get; set; }

    public bool isDone { get; internal set; }

    public float progress => isDone ? 1f : 0.9f;
}
