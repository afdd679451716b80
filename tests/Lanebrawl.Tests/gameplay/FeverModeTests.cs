/*
 * Covers both ends of fever mode: the pickup that raises the fever event, and the magnet that
 * listens to it. The tests call the hit and attract methods directly instead of steering the
 * fighter into things, then step the host so that timers and movement run.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The fever-mode pickup and the magnet that fever mode switches on.</summary>
public sealed class FeverModeTests : IDisposable
{
    private readonly GameHarness _game = new();

    private Transform PickupBox => _game.Player.transform.Find("PickupBox")!;

    /// <summary>
    /// The component may sit on a child of the prefab, so it is searched for downwards, while the
    /// position is set on the root.
    /// </summary>
    private static T Place<T>(string prefab, Vector3 at) where T : class
    {
        var go = Resources.LoadPrefab(prefab).Instantiate();
        go.transform.position = at;
        return go.GetComponentInChildren<T>()!;
    }

    [Fact]
    public void A_fever_pickup_starts_fever_mode_and_a_second_one_during_it_is_neither_taken_nor_counted()
    {
        _game.StartGameScene();
        var starts = new List<bool>();
        // Records each switch with its value, so the list shows both how often fever started and
        // when it ended.
        GameEvents.OnFeverMode += on => starts.Add(on);
        var first = Place<FeverModeObject>("prefabs/fever_pickup", new Vector3(100, 0, 100));
        var second = Place<FeverModeObject>("prefabs/fever_pickup", new Vector3(100, 0, 110));

        first.GetHittedBy(PickupBox, "pickupHitbox");
        second.GetHittedBy(PickupBox, "pickupHitbox");
        Assert.Equal([true], starts);
        Assert.False(first.gameObject.activeSelf);
        Assert.True(second.gameObject.activeSelf);
        Assert.True(_game.Player.isFeverMode);

        // Runs just past the configured duration, so the test follows the design value if that is
        // changed.
        _game.Host.RunSeconds(GameDesign.Instance!.GetFeverModeDuration() + 0.1f);
        Assert.Equal([true, false], starts);
        second.GetHittedBy(PickupBox, "pickupHitbox"); // fever is over: it works again
        Assert.Equal([true, false, true], starts);
    }

    [Fact]
    public void The_magnet_is_on_only_in_fever_mode()
    {
        _game.StartGameScene();
        var magnet = _game.Player.transform.Find("FeverMagnet")!.gameObject;
        Assert.False(magnet.activeSelf);
        // Raises the event directly, which ties the magnet to the event alone and not to a pickup.
        GameEvents.OnFeverMode.Invoke(true);
        Assert.True(magnet.activeSelf);
        GameEvents.OnFeverMode.Invoke(false);
        Assert.False(magnet.activeSelf);
    }

    [Fact]
    public void The_magnet_pulls_gloves_gems_keys_and_letters_within_half_a_second_but_never_a_gate()
    {
        _game.StartGameScene();
        var target = new GameObject("Magnet").transform;
        target.position = new Vector3(100, 0, 100);
        var start = new Vector3(104, 0, 100);
        string[] pulled = ["prefabs/glove", "prefabs/gem", "prefabs/key", "prefabs/letters/A"];
        var pickups = pulled.Select(p => Place<IAttractable>(p, start)).ToList();
        var gate = Place<IAttractable>("prefabs/gate_multiply", start);
        var gateAt = ((Component)gate).transform.position;
        // The gate gets the same call as the others, so its standing still is its own response to
        // being attracted. The pickups have 4 units to cover.
        foreach (var p in pickups.Append(gate)) p.GetAttracted(target);

        Assert.All(pickups, p => Assert.Equal(start, ((Component)p).transform.position)); // the first step does not move
        _game.Host.RunSeconds(0.5f);
        Assert.All(pickups, p => Assert.True(Vector3.Distance(((Component)p).transform.position, target.position) < 0.05f));
        Assert.Equal(gateAt, ((Component)gate).transform.position);
    }

    public void Dispose() => _game.Dispose();
}
