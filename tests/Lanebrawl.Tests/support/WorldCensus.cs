using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// What a load leaves behind, counted when the old scene is gone and the new one has not woken. A revive
/// video's reward loads the scene while the ad is still on screen, and the banner is built the first time
/// it shows and kept: the ad network's own objects are not counted.
/// </summary>
public readonly record struct WorldCensus(int Objects, int Components, int Handlers, int Colliders, int Renderers,
    int Coroutines, int Invokes, int Tweens)
{
    public static WorldCensus Take(World world)
    {
        int adObjects = 0, adComponents = 0;
        foreach (var o in world.Objects)
        {
            var root = o.transform.root.gameObject;
            if (root.GetComponent<AdOverlay>() is null && root.GetComponent<AdBanner>() is null) continue;
            adObjects++;
            adComponents += o.GetComponents<Component>().Length;
        }
        return new(
            world.ObjectCount - adObjects,
            world.ComponentCount - adComponents,
            GameEvents.CountHandlers() + RV_Manager.OnRewardedVideoCompleted.Count + RV_Manager.OnRewardedVideoFailed.Count,
            world.Physics is PhysicsWorld p ? p.ColliderCount : 0,
            world.Rendering.RendererCount,
            world.Coroutines.Count,
            world.Invokes.Count,
            world.Tweens.ActiveCount);
    }

    /// <summary>Objects that outlive a load, by name, for a failure message.</summary>
    public static string Survivors(World world) => string.Join(", ", world.Objects.Where(o => o.transform.root.gameObject.Persistent)
        .GroupBy(o => o.transform.root.name + "/" + o.name).Select(g => $"{g.Key} x{g.Count()}"));
}

/// <summary>
/// Checks every load of the game scene against the first one after the boot (from then on the persistent
/// managers stand): the same objects, components, handlers and the rest, or a line saying what grew.
/// </summary>
public sealed class LoadCensus
{
    private readonly World _world;
    private WorldCensus? _baseline;

    public LoadCensus(World world)
    {
        _world = world;
        world.Scenes.sceneLoaded += (_, _) => Check();
    }

    public List<string> Leaks { get; } = new();
    public int Checked { get; private set; }

    private void Check()
    {
        var now = WorldCensus.Take(_world);
        if (_baseline is null)
        {
            if (_world.Scenes.LoadCount >= 2) _baseline = now;
            return;
        }
        Checked++;
        if (now == _baseline) return;
        Leaks.Add($"load {_world.Scenes.LoadCount}: {now}, was {_baseline}; kept through the load: {WorldCensus.Survivors(_world)}");
    }
}
