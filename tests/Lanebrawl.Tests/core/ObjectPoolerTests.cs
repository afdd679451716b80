/*
 * Builds object poolers from small prefab files in a temporary content folder and checks how they
 * lay out, hand out, grow and refuse pools. The constructor makes a new world current and writes
 * the token prefab that the pools copy; BuildPooler then writes a pooler prefab around the given
 * pool list and instantiates it. A pooled object is free while its own active flag is off, so a
 * caller must activate what it gets before asking for another.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public sealed class ObjectPoolerTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly World _world = new();

    public ObjectPoolerTests()
    {
        World.Current = _world;
        GameContent.RegisterComponents();
        _content.Json("prefabs/token", """{"objects": [{"name": "Token"}]}""");
    }

    public void Dispose()
    {
        _world.Shutdown();
        _content.Dispose();
        World.Leave(_world);
    }

    // Listed out of order on purpose: each pool still ends up at its type's position.
    private ObjectPooler BuildPooler(string pools = """
        {"poolType": "multipliers", "objectTemplate": {"prefab": "prefabs/token"}, "amountToPool": 3},
        {"poolType": "gemsUI", "objectTemplate": {"prefab": "prefabs/token"}, "amountToPool": 1},
        {"poolType": "decreasedLevelText", "amountToPool": 0},
        {"poolType": "finalWall", "objectTemplate": {"prefab": "prefabs/token"}, "amountToPool": 2},
        {"poolType": "increasedLevelText", "amountToPool": 0}
        """)
    {
        // The pools text goes inside the array brackets, so it must be comma-separated objects
        // without brackets of its own. The prefab file stays in place, so a test can instantiate
        // it a second time.
        _content.Json("prefabs/pooler", """{"objects": [{"name": "Pooler", "components": [{"type": "ObjectPooler", "fields": {"pools": [""" + pools + "]}}]}]}");
        return Resources.LoadPrefab("prefabs/pooler").Instantiate().GetComponent<ObjectPooler>()!;
    }

    [Fact]
    public void Pools_listed_in_any_order_stand_at_their_type_with_named_inactive_copies()
    {
        var pooler = BuildPooler();
        Assert.Same(pooler, ObjectPooler.Instance);
        // This is the order of the enum, not of the listing: the type's number serves both as
        // index into pools and as child position, so gemsUI comes first although multipliers was
        // listed first.
        Assert.Equal(["gemsUI", "finalWall", "multipliers", "increasedLevelText", "decreasedLevelText"],
            pooler.transform.Children.Select(c => c.name));
        foreach (var type in Enum.GetValues<ObjectPooler.PoolType>())
        {
            Assert.Equal(type, pooler.pools[(int)type].poolType);
            Assert.Same(pooler.transform.GetChild((int)type), pooler.GetPoolParent(type));
        }
        // These are the three multipliers copies, named by their index in the pool.
        var walls = pooler.pools[(int)ObjectPooler.PoolType.multipliers].poolList;
        Assert.Equal(["0", "1", "2"], walls.Select(w => w.name));
        Assert.All(walls, w => Assert.False(w.activeSelf));
    }

    [Fact]
    public void A_pool_in_full_use_grows_by_one_inactive_copy_per_request()
    {
        var pooler = BuildPooler();
        const ObjectPooler.PoolType type = ObjectPooler.PoolType.finalWall;
        var first = pooler.GetPooledObject(type);
        Assert.Same(first, pooler.GetPooledObject(type)); // free until the caller activates it
        first.SetActive(true);
        // Takes the second of two copies, so the next request finds none free and the pool grows
        // from 2 to 3.
        pooler.GetPooledObject(type).SetActive(true);
        var grown = pooler.GetPooledObject(type);
        Assert.False(grown.activeSelf);
        Assert.Equal(3, pooler.pools[(int)type].poolList.Count);
        Assert.Same(pooler.GetPoolParent(type), grown.transform.parent);
        Assert.Equal("Token", grown.name); // a grown copy gets no index name
        // With all three in use, the request below makes a fourth.
        grown.SetActive(true);
        Assert.False(pooler.GetPooledObject(type).activeSelf);
        Assert.Equal(4, pooler.pools[(int)type].poolList.Count);
    }

    [Fact]
    public void An_object_under_a_hidden_parent_is_in_use_but_not_counted_as_active()
    {
        var pooler = BuildPooler();
        const ObjectPooler.PoolType type = ObjectPooler.PoolType.multipliers;
        var hidden = new GameObject("HiddenContainer");
        // Children of a switched-off parent keep their own active flag but are not active in the
        // hierarchy, which is the difference this test relies on.
        hidden.SetActive(false);
        var a = pooler.GetPooledObject(type);
        a.transform.SetParent(hidden.transform, false);
        a.SetActive(true);
        // The first copy is active in itself, so it is passed over even though its parent hides
        // it.
        var b = pooler.GetPooledObject(type);
        Assert.NotSame(a, b);
        b.SetActive(true);
        // Two copies are in use, but only the second is active in the hierarchy, so the count is
        // 1.
        Assert.Equal(1, pooler.GetActiveAmount(type));
        pooler.DisableAllPooledObject();
        Assert.Equal(0, pooler.GetActiveAmount(type));
        // Disabling reaches the copy that was moved out from under its pool's parent, which makes
        // it free again and first in line.
        Assert.False(a.activeSelf);
        Assert.Same(a, pooler.GetPooledObject(type));
    }

    [Fact]
    public void A_later_pooler_takes_the_scene_slot()
    {
        BuildPooler();
        // Instantiates the prefab file that BuildPooler just wrote; the newest pooler becomes the
        // Instance.
        var second = Resources.LoadPrefab("prefabs/pooler").Instantiate().GetComponent<ObjectPooler>()!;
        Assert.Same(second, ObjectPooler.Instance);
    }

    /// <summary>
    /// The cases are a missing type, a type listed twice, and a pool of 4 without a template. With
    /// only gemsUI listed, the error names finalWall, the next type in enum order. Pools of amount
    /// 0 need no template.
    /// </summary>
    [Theory]
    [InlineData("""{"poolType": "gemsUI", "amountToPool": 0}""",
        "content/prefabs/pooler.json: Pooler: ObjectPooler.pools: must list one finalWall pool, found 0")]
    [InlineData("""{"poolType": "gemsUI", "amountToPool": 0}, {"poolType": "gemsUI", "amountToPool": 0}, {"poolType": "finalWall", "amountToPool": 0}, {"poolType": "multipliers", "amountToPool": 0}, {"poolType": "increasedLevelText", "amountToPool": 0}, {"poolType": "decreasedLevelText", "amountToPool": 0}""",
        "content/prefabs/pooler.json: Pooler: ObjectPooler.pools: must list one gemsUI pool, found 2")]
    [InlineData("""{"poolType": "gemsUI", "amountToPool": 4}, {"poolType": "finalWall", "amountToPool": 0}, {"poolType": "multipliers", "amountToPool": 0}, {"poolType": "increasedLevelText", "amountToPool": 0}, {"poolType": "decreasedLevelText", "amountToPool": 0}""",
        "content/prefabs/pooler.json: Pooler: ObjectPooler.pools[0].objectTemplate: is missing, and the pool makes objects at start")]
    public void A_pooler_without_exactly_one_pool_per_type_or_a_template_to_fill_it_is_refused(string pools, string message)
    {
        // The whole build runs inside the assertion, so the refusal may come from loading or from
        // instantiating.
        var e = Assert.Throws<ContentException>(() => BuildPooler(pools));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_request_from_an_empty_pool_without_a_template_says_which_pool()
    {
        // An empty pool without a template is accepted when built; the failure comes only when a
        // request would have to grow it.
        var pooler = BuildPooler();
        var e = Assert.Throws<InvalidOperationException>(() => pooler.GetPooledObject(ObjectPooler.PoolType.increasedLevelText));
        Assert.Contains("increasedLevelText", e.Message);
    }
}
