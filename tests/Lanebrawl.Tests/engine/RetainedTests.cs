using Lanebrawl.Platform;

namespace Lanebrawl.Tests.Engine;

/// <summary>The soak's measure of memory: what a world holds grows with what its objects keep, and only with that.</summary>
public sealed class RetainedTests : EngineFixture
{
    private sealed class Hoard : Component
    {
        public readonly List<byte[]> Kept = new();
        public readonly Dictionary<int, (string Name, int[] Values)> ByKey = new();
        public WeakReference<byte[]>? Forgotten;
    }

    private static readonly WorldLocal<List<string>> Notes = new(static () => new());

    // What the collections and the world's own values take besides what is kept: small beside a megabyte.
    private const long Slack = 16 * 1024;

    [Fact]
    public void What_a_world_holds_grows_with_its_objects_lists_dictionaries_and_values_but_not_with_weak_references()
    {
        var hoard = new GameObject("hoard").AddComponent<Hoard>();
        long before = Retained.Bytes(World);

        hoard.Kept.Add(new byte[1 << 20]);
        long afterList = Retained.Bytes(World);
        hoard.ByKey[1] = ("values", new int[1 << 18]);
        long afterDictionary = Retained.Bytes(World);
        Notes.Value.Add(new string('x', 1 << 19));
        long afterValue = Retained.Bytes(World);
        var strong = new byte[1 << 20];
        hoard.Forgotten = new WeakReference<byte[]>(strong);
        long afterWeak = Retained.Bytes(World);

        Assert.InRange(afterList - before, 1 << 20, (1 << 20) + Slack);
        Assert.InRange(afterDictionary - afterList, 1 << 20, (1 << 20) + Slack);
        Assert.InRange(afterValue - afterDictionary, 1 << 20, (1 << 20) + Slack);
        Assert.InRange(afterWeak - afterValue, 0, Slack);
        GC.KeepAlive(strong);
    }
}
