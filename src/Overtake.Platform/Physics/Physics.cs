using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Physics;

/// <summary>Queries and settings of the running physics world.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycast);

    public const int AllLayers = -1;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static Vector3 Gravity
    {
        get => Engine.Service<PhysicsWorld>().Gravity;
        set => Engine.Service<PhysicsWorld>().Gravity = value;
    }

    /// <summary>
    /// Applies pending changes (bodies and colliders made, switched on or off) to the physics world now, as the
    /// next query or step would. A pool can build its bodies at load this way instead of on first use.
    /// </summary>
    public static void SyncTransforms() => Engine.Service<PhysicsWorld>().PrepareQueries();

    public static bool Raycast(
        Vector3 origin,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld world = Engine.Service<PhysicsWorld>();
        world.PrepareQueries();
        return RayQuery.Cast(world, origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), null, out hit);
    }

    public static bool Raycast(
        Vector3 origin,
        Vector3 direction,
        float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>A ray that skips the colliders of one body (a car's own wheels looking for the road).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore)
    {
        PhysicsWorld world = Engine.Service<PhysicsWorld>();
        world.PrepareQueries();
        return RayQuery.Cast(world, origin, direction, maxDistance, layerMask, false, ignore, out hit);
    }

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; the hit's distance is how far
    /// the sphere's centre got (0 when it starts touching something). Triggers and one body's colliders are skipped.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = DefaultRaycastLayers, Rigidbody? ignore = null)
    {
        PhysicsWorld world = Engine.Service<PhysicsWorld>();
        world.PrepareQueries();
        return SphereQuery.Cast(world, origin, radius, direction, maxDistance, layerMask, ignore, out hit);
    }

    internal static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };
}
