/*
 * Finds the first collider touched by a sphere moving along a line. Cast parks its arguments in
 * static fields and sweeps the tree, which calls Accept on candidates; Accept reads those fields
 * back to reject shapes. The fields serve one query at a time, so a Cast started from inside the
 * filter would overwrite them.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overtake.Platform.Physics;

/// <summary>
/// First hit of a sphere swept along a straight line, over the world's bounding-volume tree. Main thread only:
/// the filter reads the query's settings from fields, so a query allocates nothing.
/// </summary>
internal static class SphereQuery
{
    private static readonly DynamicTree.SweepCastFilterPre Filter = Accept;
    private static PhysicsWorld? world;
    private static int mask;
    private static Rigidbody? skip;

    public static bool Cast(PhysicsWorld target, Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        // Negated comparisons make NaN fail too, and a near-zero direction is rejected before the
        // division by its length.
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !(radius > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        world = target;
        mask = layerMask;
        skip = ignore;
        try
        {
            JVector o = origin.ToJ();
            JVector sweep = (direction / length * maxDistance).ToJ();
            if (!target.Tree.SweepCastSphere(radius, in o, in sweep, 1f, Filter, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)
                || proxy is not RigidBodyShape shape || !target.TryGetCollider(shape, out Collider collider))
            {
                return false;
            }

            hit.Collider = collider;
            // The sweep vector spans maxDistance, so lambda is a fraction of it: 0.25 of 20 gives
            // 5.
            hit.Distance = lambda * maxDistance;
            hit.Point = pointB.ToN();
            hit.Normal = Core.Mathf.Normalized(normal.ToN());
            return true;
        }
        finally
        {
            // Runs on every exit, so the statics don't keep a world or body alive between queries.
            world = null;
            skip = null;
        }
    }

    private static bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || world == null || !world.TryGetCollider(shape, out Collider c))
        {
            return false;
        }

        if (!c.Enabled || !c.inWorld || c.IsTrigger || (skip != null && c.attachedBody == skip))
        {
            return false;
        }

        // A collider without an owner counts as layer 0; layer 3 tests mask value 8.
        int layer = c.owner?.Layer ?? 0;
        return (mask & (1 << layer)) != 0;
    }
}
