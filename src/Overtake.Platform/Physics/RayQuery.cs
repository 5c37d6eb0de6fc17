using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overtake.Platform.Physics;

/// <summary>
/// Nearest ray hit over the world's bounding-volume tree. It only reads the tree and the shapes, keeping its
/// traversal stack on the calling thread's stack, so batches can run it from several threads while the world
/// is not stepping.
/// </summary>
internal static class RayQuery
{
    private const int StackSize = 256;

    public static bool Cast(
        PhysicsWorld world,
        Vector3 origin,
        Vector3 direction,
        float maxDistance,
        int layerMask,
        bool hitTriggers,
        Rigidbody? ignore,
        out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        JVector o = origin.ToJ();
        JVector d = (direction / length).ToJ();
        float best = MathF.Min(maxDistance, 1e7f);
        RigidBodyShape? bestShape = null;
        JVector bestNormal = default;

        DynamicTree tree = world.Tree;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        int root = tree.Root;
        if (root < 0 || root >= nodes.Length)
        {
            return false;
        }

        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly DynamicTree.Node node = ref nodes[index];
            TreeBox box = node.ExpandedBox;
            if (!box.RayIntersect(in o, in d, out float enter) || enter > best)
            {
                continue;
            }

            if (node.IsLeaf)
            {
                if (node.Proxy is not RigidBodyShape shape || !world.TryGetCollider(shape, out Collider collider))
                {
                    continue;
                }

                if (!Accepts(collider, layerMask, hitTriggers, ignore))
                {
                    continue;
                }

                if (shape.RayCast(in o, in d, out JVector normal, out float lambda) && lambda < best)
                {
                    best = lambda;
                    bestShape = shape;
                    bestNormal = normal;
                }

                continue;
            }

            if (top + 2 > StackSize)
            {
                continue;
            }

            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }

        if (bestShape == null || !world.TryGetCollider(bestShape, out Collider hitCollider))
        {
            return false;
        }

        hit.Collider = hitCollider;
        hit.Distance = best;
        hit.Point = origin + (direction / length * best);
        hit.Normal = Core.Mathf.Normalized(bestNormal.ToN());
        return true;
    }

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers, Rigidbody? ignore)
    {
        if (!c.Enabled || !c.inWorld || (c.IsTrigger && !hitTriggers))
        {
            return false;
        }

        if (ignore != null && c.attachedBody == ignore)
        {
            return false;
        }

        int layer = c.owner?.Layer ?? 0;
        return (layerMask & (1 << layer)) != 0;
    }
}
