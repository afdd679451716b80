namespace Lanebrawl.Platform.Content;

/// <summary>An object tree file with one root, built on demand. Load it with <see cref="Resources.LoadPrefab"/>.</summary>
public sealed class Prefab : ISharedAsset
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

    // Copies built ahead, each asleep in a world of its own, for the next copies made: the finished ones
    // in order, then the one being built. _wanted counts the copies asked for and not yet taken.
    private readonly List<ObjectTreeBuild.StagedTree> _ready = new();
    private ObjectTreeBuild.StagedTree? _building;
    private int _wanted;

    // The frames that build them: those of the world that asked last.
    private AheadBuilds? _queuedIn;

    /// <summary>Copies built ahead and not yet taken, finished or not (for tests).</summary>
    public int CopiesAhead => _ready.Count + (_building is null ? 0 : 1);

    /// <summary>The first copy built ahead once it is finished, asleep: to see what its use will need.</summary>
    public GameObject? ReadyCopy => _ready.Count > 0 && _ready[0].Built is { Roots.Count: > 0 } built ? built.Roots[0].gameObject : null;

    /// <summary>
    /// Builds a copy under <paramref name="parent"/> (its own position, rotation and scale taken as local)
    /// and wakes it. A copy built ahead is taken in, the rest of its build done now, in place of a build.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var world = parent?.gameObject.world ?? World.Current;
        if (TakeAhead() is { } staged)
        {
            var root = staged.Roots[0].gameObject;
            world.Adopt(staged, parent);
            return root;
        }
        return ObjectTreeBuild.Run(world, File, parent)[0];
    }

    /// <summary>
    /// Starts building copies ahead until <paramref name="copies"/> stand ready, asleep, a little in each
    /// frame of the current world (<see cref="World.Ahead"/>); the next copies made then only wake. Making
    /// one first finishes its build.
    /// </summary>
    public void BuildAhead(int copies = 1)
    {
        _wanted = Math.Max(_wanted, copies);
        var frames = World.Current.Ahead;
        if (ReferenceEquals(_queuedIn, frames) || CopiesAhead >= _wanted) return;
        _queuedIn = frames;
        frames.Add(budget => StepAhead(frames, budget));
    }

    /// <summary>
    /// Builds copies ahead at once, on this thread, until <paramref name="copies"/> stand ready: for a worker
    /// that has the content to itself while nothing draws but a splash. A copy that cannot be built is left
    /// for a copy made the usual way to report.
    /// </summary>
    public void BuildAheadNow(int copies = 1)
    {
        _wanted = Math.Max(_wanted, copies);
        try
        {
            if (_building is { } started)
            {
                _building = null;
                started.Finish();
                _ready.Add(started);
            }
            while (_ready.Count < _wanted)
            {
                var copy = new ObjectTreeBuild.StagedTree(File);
                copy.Finish();
                _ready.Add(copy);
            }
        }
        catch (ContentException)
        {
            DropAhead();
        }
    }

    private bool StepAhead(AheadBuilds frames, BuildBudget budget)
    {
        // Another world asked since: its frames build on.
        if (!ReferenceEquals(_queuedIn, frames)) return true;
        while (true)
        {
            if (_building is null)
            {
                if (CopiesAhead >= _wanted)
                {
                    _queuedIn = null;
                    return true;
                }
                _building = new ObjectTreeBuild.StagedTree(File);
            }
            try
            {
                if (!_building.Step(budget)) return false;
            }
            catch (ContentException)
            {
                // Left for a copy made the usual way to report.
                DropAhead();
                _queuedIn = null;
                return true;
            }
            _ready.Add(_building);
            _building = null;
            if (budget.Spent) return false;
        }
    }

    private World? TakeAhead()
    {
        ObjectTreeBuild.StagedTree? next;
        if (_ready.Count > 0)
        {
            next = _ready[0];
            _ready.RemoveAt(0);
        }
        else
        {
            next = _building;
            _building = null;
        }
        if (next is null) return null;
        _wanted = Math.Max(0, _wanted - 1);
        return ObjectTreeBuild.StagedTree.Take(ref next);
    }

    /// <summary>Forgets the copies built ahead (they will not be wanted).</summary>
    public void DropAhead()
    {
        _ready.Clear();
        _building = null;
        _wanted = 0;
    }

    public override string ToString() => path;
}
