using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>
/// The scene's pools of short-lived objects (gem icons, the boss track's walls and blocks, level texts):
/// filled when it wakes, one holder child per pool type in type order, handing out inactive objects and
/// growing a pool by one copy when all of its objects are in use. An object is free exactly while it is
/// inactive; the caller activates it to use it and deactivates it to give it back.
/// </summary>
public sealed partial class ObjectPooler : Component, IContentValidator
{
    // Every pooler that wakes registers itself: the last one to wake wins.
    private static readonly Singleton<ObjectPooler> Slot = new(DuplicateRule.LastWins);

    public Pool[] pools = [];

    /// <summary>The pooler of the current scene: the last one to wake.</summary>
    public static ObjectPooler? Instance => Slot.Instance;

    protected override void Awake()
    {
        Slot.Claim(this);
        pools = pools.OrderBy(p => (int)p.poolType).ToArray();
        foreach (var pool in pools)
        {
            pool.poolList = new List<GameObject>(Math.Max(0, pool.amountToPool));
            var holder = new GameObject(gameObject.world, pool.poolType.ToString());
            holder.transform.SetParent(transform, worldPositionStays: false);
            for (int i = 0; i < pool.amountToPool; i++)
            {
                var copy = MakeCopy(pool, holder.transform);
                copy.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        // The next load's pooler fills the same pools: their copies are built in the frames' spare time
        // until then, so that the load only wakes them.
        foreach (var pool in pools)
            if (pool.amountToPool > 0) pool.objectTemplate?.BuildAhead(pool.amountToPool);
    }

    /// <summary>
    /// Builds the copies of every pool of a scene not loaded yet (its objects built asleep) at once, on this
    /// thread: the splash's worker, so that the first load of the game scene only wakes them.
    /// </summary>
    public static void BuildPoolsAhead(IReadOnlyList<Transform> sceneRoots)
    {
        foreach (var root in sceneRoots)
            foreach (var pooler in root.gameObject.GetComponentsInChildren<ObjectPooler>(includeInactive: true))
                foreach (var pool in pooler.pools)
                    if (pool.amountToPool > 0) pool.objectTemplate?.BuildAheadNow(pool.amountToPool);
    }

    /// <summary>A free object of the pool, or a new copy when every one is in use.</summary>
    public GameObject GetPooledObject(PoolType poolType)
    {
        var pool = pools[(int)poolType];
        foreach (var go in pool.poolList)
            if (!go.activeSelf) return go;
        return MakeCopy(pool, GetPoolParent(poolType));
    }

    /// <summary>The holder of a pool, to which callers re-parent the objects they give back.</summary>
    public Transform GetPoolParent(PoolType poolType) => transform.GetChild((int)poolType);

    /// <summary>Objects of the pool that are active in the scene.</summary>
    public int GetActiveAmount(PoolType objtype)
    {
        int n = 0;
        foreach (var go in pools[(int)objtype].poolList)
            if (go.activeInHierarchy) n++;
        return n;
    }

    public void DisableAllPooledObject()
    {
        foreach (var pool in pools)
        foreach (var go in pool.poolList)
            go.SetActive(false);
    }

    private static GameObject MakeCopy(Pool pool, Transform holder)
    {
        var template = pool.objectTemplate
            ?? throw new InvalidOperationException($"ObjectPooler: the {pool.poolType} pool has no template to make objects from");
        var copy = template.Instantiate(holder);
        copy.SetActive(false);
        pool.poolList.Add(copy);
        return copy;
    }

    // Pools are found by position: exactly one per type, whatever order the file lists them in.
    void IContentValidator.Validate(ContentErrors errors)
    {
        foreach (var type in Enum.GetValues<PoolType>())
        {
            int count = pools.Count(p => p.poolType == type);
            if (count != 1) errors.Add(nameof(pools), $"must list one {type} pool, found {count}");
        }
        for (int i = 0; i < pools.Length; i++)
        {
            errors.AtLeast($"{nameof(pools)}[{i}].{nameof(Pool.amountToPool)}", pools[i].amountToPool, 0);
            if (pools[i].amountToPool > 0 && pools[i].objectTemplate is null)
                errors.Add($"{nameof(pools)}[{i}].{nameof(Pool.objectTemplate)}", "is missing, and the pool makes objects at start");
        }
    }
}
