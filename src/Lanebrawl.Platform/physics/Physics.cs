/*
 * Passes each call on to the physics of whichever world is current at that moment, keeping no
 * state of its own. Rays and sphere casts share one routine, a ray being a sphere of radius 0.
 */
using System.Numerics;

namespace Lanebrawl.Platform.Physics;

/// <summary>Static view of the current world's physics, for components.</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set. Masks hold one bit per layer, so passing the plain number 3 would select
    /// layers 0 and 1, not layer 3.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on every use, so a change of current world takes effect at the next call.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Of(World.Current);

    public static Vector3 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Cast(origin, 0f, direction, out hitInfo, maxDistance, layerMask);

    /// <summary>Moves a sphere from origin along direction; colliders it overlaps at the start are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Cast(origin, radius, direction, out hitInfo, maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        W.OverlapSphere(position, radius, layerMask);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers) =>
        W.OverlapSphere(position, radius, results, layerMask);

    /// <summary>
    /// Pass false to undo an earlier ignore; leaving the argument out ignores the pair.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
