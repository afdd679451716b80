using Lanebrawl.Platform;

namespace Lanebrawl.Core;

public sealed partial class ObjectPooler
{
    /// <summary>One pool: its type, its template, how many copies to make at start, and the copies.</summary>
    public sealed class Pool
    {
        public PoolType poolType;
        public Prefab? objectTemplate;
        public int amountToPool;
        [NonSerialized] public List<GameObject> poolList = new();
    }
}
