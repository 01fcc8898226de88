/*
 * Forwards physics queries and settings from static calls to the PhysicsWorld of whichever runtime
 * is current. Each call goes through the World property, which looks the service up again only
 * when the current runtime differs from the one remembered in two static fields. No simulation
 * state lives here, so settings and results belong to that world. The overloads differ mainly in
 * the defaults they fill in: rays without a mask skip layer 4, while the sphere overlap without a
 * mask takes every layer.
 */
using System.Numerics;

namespace Haltrun.Engine;

/// <summary>Static access to the running runtime's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultRaycastLayers = LayerMask.Everything.Without(4);

    /// <summary>
    /// The runtime that the cached world was taken from; the two fields are only valid as a pair.
    /// </summary>
    private static EngineRuntime? worldRuntime;
    private static PhysicsWorld? world;

    // Rays are asked many times a step: the service lookup is done once per runtime.
    private static PhysicsWorld World
    {
        get
        {
            var r = EngineRuntime.Current;
            // Compared by reference, so a new runtime triggers a fresh lookup, but a service
            // replaced inside the same runtime would go unnoticed.
            if (!ReferenceEquals(r, worldRuntime))
            {
                // Looked up before the runtime is remembered: if the lookup throws, the old pair
                // stays intact and the next call tries again.
                world = r.Service<PhysicsWorld>();
                worldRuntime = r;
            }
            return world!;
        }
    }

    /// <summary>
    /// Applies to the current runtime's world only; a value set here does not follow to the next
    /// runtime.
    /// </summary>
    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    // --- rays ---

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
        => World.Raycast(origin, direction, out hit, maxDistance, mask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        => World.Raycast(origin, direction, out hit, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.Collide);

    /// <summary>
    /// Runs the same world query as the form with a hit and drops the result, so it saves no work.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
        => World.Raycast(origin, direction, out _, maxDistance, mask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
        => World.Raycast(origin, direction, out _, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.Collide);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; returns the count written.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
        => World.RaycastAll(origin, direction, results, maxDistance, mask, triggers);

    // --- spheres ---

    /// <summary>Colliders touching the sphere into <paramref name="results"/> (no allocation); returns the count written.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, Collider[] results, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
        => World.OverlapSphere(centre, radius, results, mask, triggers);

    /// <summary>Allocating convenience form; prefer the buffer form in per-step code.</summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
        => World.OverlapSphere(centre, radius, mask, triggers);

    /// <summary>
    /// Unlike a ray without a mask, this includes layer 4: a collider there can be found here yet
    /// is missed by Raycast(origin, direction).
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius)
        => World.OverlapSphere(centre, radius, LayerMask.Everything, QueryTriggerInteraction.Collide);

    public static bool CheckSphere(Vector3 centre, float radius, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Collide)
        => World.CheckSphere(centre, radius, mask, triggers);
}
